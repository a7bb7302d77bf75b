using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.Hud;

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

    /// <summary>The last position applied: 0 drive, 1 park, 2 reverse; −1 until the first choice, so a first drive counts too.</summary>
    public int gearDirection = -1;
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

    /// <summary>Moves the lever to <paramref name="scrollbarValue"/> (0, 0.5 or 1) and applies the gear.</summary>
    public void ChangeGearOnButton(float scrollbarValue)
    {
        var lever = gearSlider ?? GearScrollbar;
        // A locked lever (a completed bay) must hold park against the buttons and keys too, not only against a drag.
        if (lever == null || !lever.interactable)
            return;
        // Paused or finished, the lever is not the player's to move: the pause screen covers it, but keys reach it.
        var manager = ParkManager.Instance;
        if (manager != null && manager.GamePauseActive)
            return;
        lever.value = scrollbarValue;
        // The lever rests at drive before anything is chosen, so choosing drive first changes no value
        // and raises no change event: apply it here as well (applying the same position twice does nothing).
        ChangeGear();
    }

    protected override void Update()
    {
        if (ControlBindings.Pressed(DriveAction.GearDrive))
            ChangeGearOnButton(DriveValue);
        else if (ControlBindings.Pressed(DriveAction.GearPark))
            ChangeGearOnButton(ParkValue);
        else if (ControlBindings.Pressed(DriveAction.GearReverse))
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
    /// Builds the lever under <paramref name="parent"/>: a panel "ParkGearControl" (by default 220 × 480 canvas
    /// units; Stretch with a zero size fills a slot) holding the lever "GearScrollbar" on its left, the buttons
    /// "GearDButton", "GearPButton", "GearRButton" on its right at the lever's three stops, the highlights
    /// "GearD", "GearP", "GearR" behind the buttons (the lit one is the gear applied) and the prompt "PShowUI"
    /// beside the panel.
    /// </summary>
    public static ParkGearControl Build(UiParent parent, Anchor anchor = Anchor.BottomRight, Vector2? position = null, Vector2? size = null)
    {
        var panel = Ui.Panel(parent, "ParkGearControl", anchor, position ?? new Vector2(-60f, -60f), size ?? new Vector2(220f, 480f),
            new Color(0.06f, 0.07f, 0.1f, 0.72f), 24f);
        var control = panel.gameObject.AddComponent<ParkGearControl>();

        var lever = Ui.Scrollbar(panel, "GearScrollbar", SliderDirection.TopToBottom, DriveValue, handleSize: 0.3f, numberOfSteps: 3,
            anchor: Anchor.StretchLeft, position: new Vector2(28f, 0f), size: new Vector2(64f, -40f),
            color: new Color(0.18f, 0.2f, 0.25f, 1f), handleColor: new Color(0.92f, 0.93f, 0.95f, 1f));
        control.GearScrollbar = lever;

        control.gearD = Highlight(panel, "GearD", -StopOffset, new Color(0.3f, 0.85f, 0.4f, 1f));
        control.gearP = Highlight(panel, "GearP", 0f, new Color(0.35f, 0.65f, 1f, 1f));
        control.gearR = Highlight(panel, "GearR", StopOffset, new Color(1f, 0.45f, 0.3f, 1f));
        // Until a gear is applied none is lit.
        control.gearD.SetActive(false);
        control.gearP.SetActive(false);
        control.gearR.SetActive(false);

        GearButton(panel, "GearDButton", "D", -StopOffset).onClick.AddListener(() => control.ChangeGearOnButton(DriveValue));
        GearButton(panel, "GearPButton", "P", 0f).onClick.AddListener(() => control.ChangeGearOnButton(ParkValue));
        GearButton(panel, "GearRButton", "R", StopOffset).onClick.AddListener(() => control.ChangeGearOnButton(ReverseValue));

        var prompt = Ui.Panel(panel, "PShowUI", Anchor.Left, new Vector2(-190f, 0f), new Vector2(160f, 160f), new Color(0.16f, 0.5f, 1f, 0.95f), 80f);
        prompt.raycastTarget = false;
        Ui.Text(prompt, "Label", "P", 104f, bold: true);
        prompt.gameObject.SetActive(false);
        control.PShowUI = prompt.gameObject;
        return control;
    }

    // Canvas units from the panel's middle to the drive and reverse stops, matching the lever's handle.
    private const float StopOffset = 150f;

    private static Button GearButton(UiParent panel, string name, string label, float y)
        => Ui.Button(panel, name, label, anchor: Anchor.Right, position: new Vector2(-24f, y), size: new Vector2(96f, 96f),
            color: new Color(0.2f, 0.23f, 0.3f, 1f), fontSize: 52f);

    private static GameObject Highlight(UiParent panel, string name, float y, Color color)
    {
        var ring = Ui.Panel(panel, name, Anchor.Right, new Vector2(-16f, y), new Vector2(112f, 112f), color, 20f);
        ring.raycastTarget = false;
        return ring.gameObject;
    }
}
