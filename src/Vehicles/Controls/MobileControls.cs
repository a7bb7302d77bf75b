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
        controls.brakePedal = Hold(root, "Brake", Anchor.BottomRight, new Vector2(-280f, -60f), new Vector2(220f, 170f), pedalColor, 24f);
        controls.handbrakeButton = Hold(root, "Handbrake", Anchor.BottomRight, new Vector2(-280f, -260f), new Vector2(150f, 150f), new Color(1f, 0.35f, 0.3f, 0.45f), 75f);
        Ui.Button(root, "Lights", "", () => MobileControlInput.lightsPressed = true, Anchor.TopRight, new Vector2(-60f, 60f), new Vector2(130f, 130f),
            new Color(1f, 0.95f, 0.6f, 0.45f));

        var arrows = Ui.Container(root, "TouchScreenControls").gameObject;
        controls.steerLeftButton = Hold(arrows, "SteerLeft", Anchor.BottomLeft, new Vector2(60f, -60f), new Vector2(200f, 200f), pedalColor, 100f);
        controls.steerRightButton = Hold(arrows, "SteerRight", Anchor.BottomLeft, new Vector2(300f, -60f), new Vector2(200f, 200f), pedalColor, 100f);

        // Tilting needs no widget: the device (on the desktop, the pointer's horizontal position) steers.
        var tilt = Ui.Container(root, "GyroControls").gameObject;
        Ui.Panel(tilt, "TiltHint", Anchor.Bottom, new Vector2(0f, -40f), new Vector2(420f, 16f), new Color(1f, 1f, 1f, 0.25f), 8f).raycastTarget = false;

        var wheelSet = Ui.Container(root, "SteeringWheelControls").gameObject;
        var wheel = Ui.Panel(wheelSet, "SteeringWheel", Anchor.BottomLeft, new Vector2(60f, -50f), new Vector2(360f, 360f), pedalColor, 180f);
        // It turns about its pivot: put that in the middle, keeping it where it was placed.
        wheel.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        wheel.rectTransform.anchoredPosition = new Vector2(60f + 180f, -50f - 180f);
        Ui.Panel(wheel, "Spoke", Anchor.Center, Vector2.Zero, new Vector2(40f, 300f), new Color(1f, 1f, 1f, 0.6f), 20f).raycastTarget = false;
        controls.steeringWheel = wheel.gameObject.AddComponent<SteeringWheelControl>();

        var stickSet = Ui.Container(root, "JoystickControls").gameObject;
        var stickBase = Ui.Panel(stickSet, "Joystick", Anchor.BottomLeft, new Vector2(70f, -60f), new Vector2(320f, 320f), pedalColor, 160f);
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
