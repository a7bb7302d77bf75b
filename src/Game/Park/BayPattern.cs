using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park;

/// <summary>
/// The bay's colours for players who cannot tell amber from green, and a pattern that says the same
/// without any colour: dashes along the sides while the car is partly in, a large tick once it is
/// all in. Only with the colour-blind-safe setting on; otherwise the bay is as it always was.
/// </summary>
public sealed class BayPattern : Component
{
    /// <summary>Empty, partly in, all in: white, orange and blue, which stay apart for every kind of colour vision.</summary>
    public static Color[] SafeColours =>
    [
        new Color(0.95f, 0.95f, 0.92f, 0.35f),
        new Color(0.9f, 0.6f, 0f, 0.6f),
        new Color(0f, 0.45f, 0.85f, 0.65f),
    ];

    public MeshRenderer? marking;
    public Color[] colours = [];
    public GameObject? partlyIn;
    public GameObject? allIn;

    /// <summary>The colours the bay shows: the safe ones when the setting is on.</summary>
    public static Color[] Colours(Color[] usual) => AccessibilitySettings.ColourSafeEnabled ? SafeColours : usual;

    /// <summary>Adds the pattern to a bay of <paramref name="size"/> whose marking is <paramref name="marking"/>.</summary>
    public static void Add(GameObject bay, Vector3 size, MeshRenderer marking, Color[] colours)
    {
        if (!AccessibilitySettings.ColourSafeEnabled)
            return;
        var pattern = bay.AddComponent<BayPattern>();
        pattern.marking = marking;
        pattern.colours = colours;
        var ink = new Color(1f, 1f, 1f, 0.95f);

        pattern.partlyIn = GameObject.Create("BayPatternPartlyIn", bay.transform, new Vector3(0f, 0.03f, 0f));
        int dashes = Math.Max(3, (int)(size.Z / 0.9f));
        for (int i = 0; i < dashes; i++)
        {
            float z = -size.Z / 2f + (i + 0.5f) * size.Z / dashes;
            foreach (float side in new[] { -1f, 1f })
                Bar(pattern.partlyIn.transform, new Vector3(side * (size.X / 2f - 0.35f), 0f, z), new Vector3(0.18f, 0.01f, size.Z / dashes * 0.5f), 0f, ink);
        }

        pattern.allIn = GameObject.Create("BayPatternAllIn", bay.transform, new Vector3(0f, 0.03f, 0f));
        float arm = Math.Min(size.X, size.Z) * 0.5f;
        Bar(pattern.allIn.transform, new Vector3(-arm * 0.3f, 0f, -arm * 0.1f), new Vector3(0.3f, 0.01f, arm * 0.5f), 45f, ink);
        Bar(pattern.allIn.transform, new Vector3(arm * 0.2f, 0f, arm * 0.15f), new Vector3(0.3f, 0.01f, arm), -35f, ink);
        pattern.partlyIn.SetActive(false);
        pattern.allIn.SetActive(false);
    }

    private static void Bar(Transform parent, Vector3 position, Vector3 size, float yaw, Color colour)
    {
        var bar = GameObject.Create("Bar", parent, position);
        bar.transform.localRotation = VectorMath.Euler(0f, yaw, 0f);
        var renderer = bar.AddComponent<MeshRenderer>();
        renderer.mesh = MeshFactory.Box(size);
        renderer.sharedMaterial = new Material("BayPattern") { color = colour, unlit = true };
        renderer.castShadows = false;
        renderer.castBlobShadow = false;
    }

    protected override void LateUpdate()
    {
        if (marking?.sharedMaterial is not { } material || colours.Length < 3)
            return;
        var shown = material.color;
        Show(partlyIn, shown == colours[1]);
        Show(allIn, shown == colours[2]);
    }

    private static void Show(GameObject? go, bool show)
    {
        if (go is not null && go.activeSelf != show)
            go.SetActive(show);
    }
}
