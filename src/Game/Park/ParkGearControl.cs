using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>
/// The gear lever of the park HUD: drive, park, reverse, and the park-gear prompt. The lever is a
/// vertical scroll bar (0 drive, 0.5 park, 1 reverse); its three buttons and the keys 1, 2 and 3 move it
/// the same way, and dragging it works as any scroll bar does.
/// </summary>
public sealed class ParkGearControl : Component
{
    /// <summary>Sound effect played when the park-gear prompt appears.</summary>
    public const int PromptSoundEffect = 4;

    public const float DriveValue = 0f;
    public const float ParkValue = 0.5f;
    public const float ReverseValue = 1f;

    private Scrollbar? gearSlider = null;
    public int gearDirection;
    public GameObject? gearD;
    public GameObject? gearP;
    public GameObject? gearR;
    public GameObject? PShowUI;
    private bool PShowUIActive = false;
    public Scrollbar? GearScrollbar;

    internal Scrollbar? Slider => gearSlider;
    internal bool PromptSoundPlayed => PShowUIActive;

    /// <summary>The lever position of a lever value: 0 drive, 1 park (above 0 up to 0.5), 2 reverse (above 0.5).</summary>
    public static int Position(float value) => Math.Clamp((int)MathF.Ceiling(2f * value), 0, 2);

    protected override void Start()
    {
        gearSlider = GetComponentInChildren<Scrollbar>(true);
        if (gearSlider != null)
            gearSlider.onValueChanged.AddListener(_ => ChangeGear());
    }

    /// <summary>Applies the lever's position to the park controller's gear flags and the shown symbol.</summary>
    public void ChangeGear()
    {
        var lever = gearSlider ?? GearScrollbar;
        if (lever == null || !VehicleBridge.HasActivePlayerVehicle)
            return;
        int p = Position(lever.value);
        if (p == gearDirection)
            return;
        gearDirection = p;
        var manager = ParkManager.Instance;
        if (manager != null)
        {
            manager.GearDActive = p == 0;
            manager.GearNActive = false;
            manager.GearRActive = p == 2;
            manager.GearPActive = p == 1;
        }

        gearD?.SetActive(p == 0);
        gearP?.SetActive(p == 1);
        gearR?.SetActive(p == 2);
    }

    /// <summary>Moves the lever to <paramref name="scrollbarValue"/> (0, 0.5 or 1); the change then applies the gear.</summary>
    public void ChangeGearOnButton(float scrollbarValue)
    {
        var lever = gearSlider ?? GearScrollbar;
        // A locked lever (a completed bay) must hold park against the buttons and keys too, not only against a drag.
        if (lever == null || !lever.interactable)
            return;
        lever.value = scrollbarValue;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Alpha1))
            ChangeGearOnButton(DriveValue);
        else if (Input.GetKeyDown(KeyCode.Alpha2))
            ChangeGearOnButton(ParkValue);
        else if (Input.GetKeyDown(KeyCode.Alpha3))
            ChangeGearOnButton(ReverseValue);

        var manager = ParkManager.Instance;
        bool show = manager != null && manager.TakePGearShow;
        if (PShowUI != null && PShowUI.activeSelf != show)
            PShowUI.SetActive(show);
        if (show)
        {
            if (!PShowUIActive)
            {
                PShowUIActive = true;
                SoundManager.Instance?.PlayEffectIndex(PromptSoundEffect);
            }
        }
        else
        {
            PShowUIActive = false;
        }
    }

    /// <summary>
    /// Builds the lever under <paramref name="parent"/>: a panel "ParkGearControl" (about 260 × 520 canvas
    /// units) holding the lever "GearScrollbar", the buttons "GearDButton", "GearPButton", "GearRButton",
    /// the symbols "GearD", "GearP", "GearR" and the prompt "PShowUI". Place the returned panel's rect.
    /// </summary>
    public static ParkGearControl Build(UiParent parent, Anchor anchor = Anchor.BottomRight, Vector2? position = null)
    {
        var panel = Ui.Panel(parent, "ParkGearControl", anchor, position ?? new Vector2(-60f, -60f), new Vector2(260f, 520f),
            new Color(0.06f, 0.07f, 0.1f, 0.72f), 24f);
        var control = panel.gameObject.AddComponent<ParkGearControl>();

        var lever = Ui.Scrollbar(panel, "GearScrollbar", SliderDirection.TopToBottom, DriveValue, handleSize: 0.3f, numberOfSteps: 3,
            anchor: Anchor.Left, position: new Vector2(40f, 0f), size: new Vector2(70f, 440f),
            color: new Color(0.18f, 0.2f, 0.25f, 1f), handleColor: new Color(0.92f, 0.93f, 0.95f, 1f));
        control.GearScrollbar = lever;

        var driveButton = GearButton(panel, "GearDButton", "D", new Vector2(-30f, -150f));
        driveButton.onClick.AddListener(() => control.ChangeGearOnButton(DriveValue));
        var parkButton = GearButton(panel, "GearPButton", "P", new Vector2(-30f, 0f));
        parkButton.onClick.AddListener(() => control.ChangeGearOnButton(ParkValue));
        var reverseButton = GearButton(panel, "GearRButton", "R", new Vector2(-30f, 150f));
        reverseButton.onClick.AddListener(() => control.ChangeGearOnButton(ReverseValue));

        control.gearD = Symbol(panel, "GearD", "D", new Color(0.3f, 0.85f, 0.4f, 1f));
        control.gearP = Symbol(panel, "GearP", "P", new Color(0.35f, 0.65f, 1f, 1f));
        control.gearR = Symbol(panel, "GearR", "R", new Color(1f, 0.45f, 0.3f, 1f));
        // Until a gear is applied no symbol is lit.
        control.gearD.SetActive(false);
        control.gearP.SetActive(false);
        control.gearR.SetActive(false);

        var prompt = Ui.Panel(panel, "PShowUI", Anchor.Left, new Vector2(-200f, 0f), new Vector2(170f, 170f), new Color(0.16f, 0.5f, 1f, 0.95f), 85f);
        Ui.Text(prompt, "Label", "P", 110f, bold: true);
        prompt.gameObject.SetActive(false);
        control.PShowUI = prompt.gameObject;
        return control;
    }

    private static Button GearButton(UiParent panel, string name, string label, Vector2 position)
        => Ui.Button(panel, name, label, anchor: Anchor.Right, position: position, size: new Vector2(110f, 110f),
            color: new Color(0.2f, 0.23f, 0.3f, 1f), fontSize: 56f);

    private static GameObject Symbol(UiParent panel, string name, string letter, Color color)
        => Ui.Text(panel, name, letter, 64f, anchor: Anchor.Top, position: new Vector2(0f, -10f), size: new Vector2(80f, 70f), color: color, bold: true).gameObject;
}
