using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Screens;

/// <summary>The pause screen: it stops time while open and offers resume, repeat and exit. Esc resumes too.</summary>
public sealed class UIParkPause : Component
{
    public static readonly Template Template = new("Pause", Build);

    public Text? ParkPauseText;
    public Text? ExitText;
    public Text? RepeatText;
    public Text? ContinuesText;
    internal Button? ContinuesButtonWidget;

    protected override void Start()
    {
        ParkManager.Instance?.Pause.Hold(this, stopTime: true);
        // The keys start on resume, not on the settings button that reads first.
        if (GetComponent<FocusScope>() is { } scope)
            scope.firstSelected = ContinuesButtonWidget;

        var texts = LanguageManager.Instance;
        if (texts == null)
            return;
        if (ParkPauseText != null)
            ParkPauseText.text = texts.ParkPauseText;
        if (ExitText != null)
            ExitText.text = texts.ExitText;
        if (RepeatText != null)
            RepeatText.text = texts.RepeatText;
        if (ContinuesText != null)
            ContinuesText.text = texts.ResumeText;
    }

    protected override void Update()
    {
        // Esc belongs to a popup opened over the pause screen (the settings) while one is open.
        if (Input.GetKeyDown(KeyCode.Escape) && (FocusScope.Top is not { } top || top.gameObject == gameObject))
            ContinuesButton();
    }

    /// <summary>Leaves the level for the menu, ending a rewarded test drive.</summary>
    public void ExitButton()
    {
        UILoadingManager.Instance?.StartLoadingAnim();
        EndTestDrive();
        // The time scale is global and outlives the scene, so it has to be set back before the
        // menu loads.
        Time.timeScale = 1f;
        SceneManager.LoadScene(GameScenes.Start);
    }

    /// <summary>Plays the level again from the start; the park scene restores the time scale as it starts.</summary>
    public void RepeatButton()
    {
        EndTestDrive();
        UILoadingManager.Instance?.StartLoadingAnim();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void ContinuesButton()
    {
        var park = ParkManager.Instance;
        if (park == null)
            return;
        park.Pause.Release(this);
        park.UIDestroyPrefabTransform();
    }

    // Replaced by another screen rather than continued: the pause it took is given back all the same.
    protected override void OnDestroy() => ReleaseFrom(this);

    internal static void ReleaseFrom(object holder)
    {
        if (ParkManager.Instance is { IsDestroyed: false } park)
            park.Pause.Release(holder);
    }

    /// <summary>
    /// Called by exit and repeat but not by resume, so a test drive goes on after a mere pause.
    /// </summary>
    private static void EndTestDrive()
    {
        if (AppValueController.Instance != null)
            AppValueController.Instance.RewardSelectedVehicleTestDrive = false;
    }

    private static GameObject Build()
    {
        var root = ParkStyle.Root("Pause");
        var pause = root.gameObject.AddComponent<UIParkPause>();
        ParkStyle.DimBackdrop(root);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(720f, 660f), strip: ParkStyle.Accent);
        pause.ParkPauseText = ParkStyle.Title(card, "ParkPauseText", "", 60f, Anchor.StretchTop, new Vector2(0f, 44f), new Vector2(-80f, 90f));

        var resume = ParkStyle.Action(card, "ContinuesButton", "", pause.ContinuesButton, Anchor.Top, new Vector2(0f, 190f), new Vector2(520f, 120f), ParkStyle.Go, 46f);
        pause.ContinuesText = ParkStyle.LabelOf(resume);
        pause.ContinuesButtonWidget = resume;
        var repeat = ParkStyle.Action(card, "RepeatButton", "", pause.RepeatButton, Anchor.Top, new Vector2(0f, 340f), new Vector2(520f, 110f), ParkStyle.Accent);
        pause.RepeatText = ParkStyle.LabelOf(repeat);
        var exit = ParkStyle.Action(card, "ExitButton", "", pause.ExitButton, Anchor.Top, new Vector2(0f, 480f), new Vector2(520f, 110f), ParkStyle.Neutral);
        pause.ExitText = ParkStyle.LabelOf(exit);
        ParkStyle.Round(card, "SettingsButton", "⚙", () => ParkManager.Instance?.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.Settings),
            Anchor.TopRight, new Vector2(-30f, 30f), 96f, ParkStyle.Neutral);
        return root.gameObject;
    }
}
