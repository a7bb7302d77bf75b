using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>
/// The on-screen driving controls: one set per mobile controller kind (arrows, tilt, wheel, stick)
/// with gas and brake pedals, a handbrake and a lights button. It shows only while the mobile controls
/// are chosen, only the chosen kind's set, and writes what they ask into <see cref="MobileControlInput"/>.
/// Build it with <see cref="Build"/>.
/// </summary>
public sealed class MobileControls : Component
{
    public HoldButton gasPedal = null!;
    public HoldButton brakePedal = null!;
    public HoldButton handbrakeButton = null!;
    public HoldButton steerLeftButton = null!;
    public HoldButton steerRightButton = null!;
    public SteeringWheelControl steeringWheel = null!;
    public JoystickControl joystick = null!;

    /// <summary>The sets, indexed by <see cref="MobileControllerType"/>.</summary>
    public readonly GameObject[] sets = new GameObject[4];

    /// <summary>Everything that shows in mobile mode (the sets and the common buttons).</summary>
    public GameObject root = null!;

    /// <summary>Pointer travel from the screen's centre to either edge that counts as full tilt.</summary>
    public float tiltSensitivity = 1.5f;

    /// <summary>Builds the controls on a canvas of their own, drawn over the game's screens.</summary>
    public static MobileControls Build(int sortingOrder = 50)
    {
        var canvas = Ui.Canvas("MobileControls", sortingOrder);
        var controls = canvas.gameObject.AddComponent<MobileControls>();
        var area = Ui.SafeArea(canvas);
        var root = Ui.Container(area, "Controls").gameObject;
        controls.root = root;

        var pedalColor = new Color(1f, 1f, 1f, 0.35f);
        controls.gasPedal = Hold(root, "Gas", Anchor.BottomRight, new Vector2(-70f, -60f), new Vector2(170f, 280f), pedalColor, 24f);
        PedalIcon(controls.gasPedal, new Vector2(64f, 120f), GasTint, ribs: 5);
        controls.brakePedal = Hold(root, "Brake", Anchor.BottomRight, new Vector2(-280f, -60f), new Vector2(220f, 170f), pedalColor, 24f);
        PedalIcon(controls.brakePedal, new Vector2(110f, 74f), BrakeTint, ribs: 3);
        controls.handbrakeButton = Hold(root, "Handbrake", Anchor.BottomRight, new Vector2(-280f, -260f), new Vector2(150f, 150f), new Color(1f, 0.35f, 0.3f, 0.45f), 75f);
        HandbrakeIcon(controls.handbrakeButton);
        var lights = Ui.Button(root, "Lights", "", () => MobileControlInput.lightsPressed = true, Anchor.TopRight, new Vector2(-60f, 60f), new Vector2(130f, 130f),
            new Color(1f, 0.95f, 0.6f, 0.45f));
        HeadlampIcon(lights);

        var arrows = Ui.Container(root, "TouchScreenControls").gameObject;
        controls.steerLeftButton = Hold(arrows, "SteerLeft", Anchor.BottomLeft, new Vector2(60f, -60f), new Vector2(200f, 200f), pedalColor, 100f);
        Icon(controls.steerLeftButton, "◀");
        controls.steerRightButton = Hold(arrows, "SteerRight", Anchor.BottomLeft, new Vector2(300f, -60f), new Vector2(200f, 200f), pedalColor, 100f);
        Icon(controls.steerRightButton, "▶");

        // Tilting needs no widget: the device (on the desktop, the pointer's horizontal position) steers.
        var tilt = Ui.Container(root, "GyroControls").gameObject;
        Ui.Panel(tilt, "TiltHint", Anchor.Bottom, new Vector2(0f, -40f), new Vector2(420f, 16f), new Color(1f, 1f, 1f, 0.25f), 8f).raycastTarget = false;

        var wheelSet = Ui.Container(root, "SteeringWheelControls").gameObject;
        var wheel = Ui.Panel(wheelSet, "SteeringWheel", Anchor.BottomLeft, new Vector2(60f, -50f), new Vector2(360f, 360f), new Color(1f, 1f, 1f, 0.55f), 180f);
        // It turns about its pivot: put that in the middle, keeping it where it was placed.
        wheel.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        wheel.rectTransform.anchoredPosition = new Vector2(60f + 180f, -50f - 180f);
        WheelFace(wheel);
        controls.steeringWheel = wheel.gameObject.AddComponent<SteeringWheelControl>();

        var stickSet = Ui.Container(root, "JoystickControls").gameObject;
        var stickBase = Ui.Panel(stickSet, "Joystick", Anchor.BottomLeft, new Vector2(70f, -60f), new Vector2(320f, 320f), pedalColor, 160f);
        foreach (var (glyph, at) in new[] { ("▲", new Vector2(0f, -112f)), ("▼", new Vector2(0f, 112f)), ("◀", new Vector2(-112f, 0f)), ("▶", new Vector2(112f, 0f)) })
            Ui.Text(stickBase, "Hint" + glyph, glyph, 40f, TextAnchor.MiddleCenter, Anchor.Center, at, new Vector2(60f, 60f), IconColor.WithAlpha(0.6f)).raycastTarget = false;
        var knob = Ui.Panel(stickBase, "Knob", Anchor.Center, Vector2.Zero, new Vector2(140f, 140f), new Color(1f, 1f, 1f, 0.7f), 70f);
        knob.raycastTarget = false;
        controls.joystick = stickBase.gameObject.AddComponent<JoystickControl>();
        controls.joystick.knob = knob.rectTransform;

        controls.sets[(int)MobileControllerType.TouchScreen] = arrows;
        controls.sets[(int)MobileControllerType.Gyro] = tilt;
        controls.sets[(int)MobileControllerType.SteeringWheel] = wheelSet;
        controls.sets[(int)MobileControllerType.Joystick] = stickSet;
        controls.ShowChosenSet();
        return controls;
    }

    private static Color IconColor => new(1f, 1f, 1f, 0.92f);
    private static Color GasTint => new(0.55f, 0.95f, 0.6f, 0.95f);
    private static Color BrakeTint => new(1f, 0.55f, 0.5f, 0.95f);
    private static Color Shade => new(0.05f, 0.07f, 0.1f, 0.6f);

    /// <summary>A part of an icon: drawn, never hit, so a press lands on the control it decorates.</summary>
    private static Image Mark(UiParent parent, string name, Vector2 position, Vector2 size, Color color, float radius)
    {
        var mark = Ui.Panel(parent, name, Anchor.Center, position, size, color, radius);
        mark.raycastTarget = false;
        return mark;
    }

    private static void Icon(Component control, string glyph)
        => Ui.Text(control.GetComponent<RectTransform>()!, "Icon", glyph, 84f, TextAnchor.MiddleCenter, Anchor.Stretch, default, default, IconColor, bold: true)
            .raycastTarget = false;

    /// <summary>A pedal plate with its rubber ribs: tall and green for the gas, wide and red for the brake.</summary>
    private static void PedalIcon(Component pedal, Vector2 size, Color tint, int ribs)
    {
        var plate = Mark(pedal.GetComponent<RectTransform>()!, "Icon", Vector2.Zero, size, tint, 12f);
        float step = size.Y / (ribs + 1);
        for (int i = 1; i <= ribs; i++)
            Mark(plate, "Rib" + i, new Vector2(0f, -size.Y / 2f + i * step), new Vector2(size.X - 22f, 7f), Shade, 3.5f);
    }

    /// <summary>The parking-brake sign: a P in a ring.</summary>
    private static void HandbrakeIcon(Component button)
    {
        var ring = Mark(button.GetComponent<RectTransform>()!, "Icon", Vector2.Zero, new Vector2(96f, 96f), IconColor, 48f);
        Mark(ring, "Inside", Vector2.Zero, new Vector2(76f, 76f), new Color(0.75f, 0.2f, 0.18f, 1f), 38f);
        Ui.Text(ring, "P", "P", 52f, TextAnchor.MiddleCenter, Anchor.Stretch, default, default, IconColor, bold: true).raycastTarget = false;
    }

    /// <summary>A headlamp with its beams: a lens flat on its left, three rays going out on that side.</summary>
    private static void HeadlampIcon(Component button)
    {
        var icon = Ui.Container(button.GetComponent<RectTransform>()!, "Icon", Anchor.Center, Vector2.Zero, new Vector2(96f, 64f));
        Mark(icon, "Lens", new Vector2(18f, 0f), new Vector2(52f, 52f), IconColor, 26f);
        Mark(icon, "Flat", new Vector2(4f, 0f), new Vector2(24f, 52f), IconColor, 3f);
        for (int i = -1; i <= 1; i++)
            Mark(icon, "Ray" + (i + 2), new Vector2(-30f, i * 18f), new Vector2(30f, 7f), IconColor, 3.5f);
    }

    /// <summary>
    /// A wheel's face on a round plate: the rim stays light, the inside darkens, three spokes meet at
    /// the hub, and a mark at the top shows how far it is turned.
    /// </summary>
    private static void WheelFace(Image wheel)
    {
        float d = wheel.rectTransform.sizeDelta.X;
        Mark(wheel, "Inside", Vector2.Zero, new Vector2(d * 0.76f, d * 0.76f), Shade, d * 0.38f);
        Mark(wheel, "Spoke", new Vector2(0f, -d * 0.02f), new Vector2(d * 0.8f, d * 0.11f), IconColor.WithAlpha(0.75f), d * 0.05f);
        Mark(wheel, "LowerSpoke", new Vector2(0f, d * 0.2f), new Vector2(d * 0.11f, d * 0.38f), IconColor.WithAlpha(0.75f), d * 0.05f);
        Mark(wheel, "Hub", Vector2.Zero, new Vector2(d * 0.26f, d * 0.26f), IconColor, d * 0.13f);
        Mark(wheel, "TopMark", new Vector2(0f, -d * 0.44f), new Vector2(d * 0.06f, d * 0.12f), new Color(1f, 0.6f, 0.1f, 1f), d * 0.03f);
    }

    private static HoldButton Hold(GameObject parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var image = Ui.Panel(parent, name, anchor, position, size, color, radius);
        var button = image.gameObject.AddComponent<HoldButton>();
        button.graphic = image;
        button.normalColor = color;
        button.pressedColor = color with { a = MathF.Min(1f, color.a * 2f) };
        return button;
    }

    protected override void Update()
    {
        ShowChosenSet();
        if (!VehicleSettings.UsesMobileControls)
            return;

        var kind = VehicleSettings.mobileController;
        float gas = gasPedal.value;
        float brake = brakePedal.value;
        float steer = 0f;
        bool digital = false;
        switch (kind)
        {
            case MobileControllerType.TouchScreen:
                steer = steerRightButton.value - steerLeftButton.value;
                digital = true;
                break;
            case MobileControllerType.Gyro:
                steer = TiltSteer();
                break;
            case MobileControllerType.SteeringWheel:
                steer = steeringWheel.steer;
                break;
            case MobileControllerType.Joystick:
                var stick = joystick.axis;
                steer = stick.X;
                gas = MathF.Max(gas, stick.Y);
                brake = MathF.Max(brake, -stick.Y);
                break;
        }

        MobileControlInput.gas = gas;
        MobileControlInput.brake = brake;
        MobileControlInput.steer = steer;
        MobileControlInput.steerIsDigital = digital;
        MobileControlInput.handbrake = handbrakeButton.isPressed;
    }

    /// <summary>The pointer's horizontal position stands in for the device's tilt: centre is straight ahead.</summary>
    private float TiltSteer()
    {
        int width = Screen.width;
        if (width <= 0)
            return 0f;
        float x = Input.mousePosition.X / width * 2f - 1f;
        return Math.Clamp(x * tiltSensitivity, -1f, 1f);
    }

    private void ShowChosenSet()
    {
        bool mobile = VehicleSettings.UsesMobileControls;
        if (root.activeSelf != mobile)
            root.SetActive(mobile);
        if (!mobile)
            return;
        int chosen = (int)VehicleSettings.mobileController;
        for (int i = 0; i < sets.Length; i++)
        {
            bool show = i == chosen;
            if (sets[i].activeSelf != show)
                sets[i].SetActive(show);
        }
    }

    protected override void OnDisable() => MobileControlInput.Clear();
}
