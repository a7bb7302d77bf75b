using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.Aids;

/// <summary>
/// The reversing camera: a rear view in a picture on the HUD, with the guide lines on the ground. By
/// the stored setting it shows while the gearbox drives backwards (automatic), always or never; V (or
/// its HUD button) turns it the other way until the setting's wish changes, so in automatic a player
/// can hide it for one reverse or call it up while driving forwards. With a trailer hitched the camera
/// sits at the trailer's back and the lines follow the trailer.
/// </summary>
public sealed class ReversingCamera : Component
{
    /// <summary>The picture's size on the HUD (reference 1920×1080), 16:9.</summary>
    public static readonly Vector2 PictureSize = new(480f, 270f);

    /// <summary>Where the camera looks from: this high over the ground, this far down, this wide (vertical degrees).</summary>
    public const float MountHeight = 1.05f;
    public const float Pitch = 34f;
    public const float FieldOfView = 62f;

    public static ReversingCamera? Instance;

    public Camera? rearCamera;
    public RawImage? picture;
    public GameObject? frame;
    public Text? caption;
    public ReversingGuideLines? guides;
    public ReversingCameraMode mode;

    private bool _toggled;
    private bool _wished;
    private GameObject? _vehicleObject;
    private VehicleSensorSystem? _sensors;
    private bool _drawnOnce;

    /// <summary>True while the picture is up.</summary>
    public bool IsShown => frame != null && frame.activeSelf;

    /// <summary>Whether the setting alone would show the picture now.</summary>
    public static bool Wished(ReversingCameraMode mode, bool reversing) => mode switch
    {
        ReversingCameraMode.Always => true,
        ReversingCameraMode.Never => false,
        _ => reversing,
    };

    /// <summary>Reads the stored setting again (the settings screen calls it after a change).</summary>
    public void ReadSetting() => mode = DrivingAids.StoredMode();

    /// <summary>Turns the picture the other way from what the setting wishes, until that wish changes (V, or the HUD button).</summary>
    public void Toggle()
    {
        if (DrivingAids.Usable(ParkManager.Instance))
            _toggled = !_toggled;
    }

    /// <summary>Builds the camera, its render texture, the guide lines and the HUD's picture and button under <paramref name="hud"/>.</summary>
    internal void Build(Transform hud)
    {
        var (panel, image, title) = DrivingAids.Frame(hud, "ReversingCameraView", Anchor.Top, new Vector2(0f, 226f), PictureSize, "V");
        frame = panel;
        picture = image;
        caption = title;
        // A rear view reads like a mirror: what is on the car's left shows on the left.
        image.mirrored = true;
        panel.SetActive(false);

        var cameraObject = new GameObject("ReversingCameraEye");
        rearCamera = cameraObject.AddComponent<Camera>();
        rearCamera.fieldOfView = FieldOfView;
        rearCamera.nearClipPlane = 0.05f;
        // What lies further back than this is no help in reversing, and every thing culled is a draw saved.
        rearCamera.farClipPlane = 60f;
        rearCamera.cullingMask = ~DrivingAids.OutlineMask;
        rearCamera.targetTexture = DrivingAids.TextureFor(PictureSize);
        // Camera and lines stay on until the first LateUpdate turns them off: the scene's preparing draw,
        // which comes before it, then builds the shaders of a picture camera's target too, and the first
        // shift into reverse does not freeze the game while the software driver builds them.
        image.texture = rearCamera.targetTexture;

        guides = new GameObject("ReversingGuides").AddComponent<ReversingGuideLines>();

        var button = DrivingAids.RoundButton(hud, "ReversingCameraButton", Toggle, -404f);
        CameraIcon(button.transform);
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        ReadSetting();
        if (caption != null)
            caption.text = DrivingAids.RearViewText;
    }

    protected override void Update()
    {
        var park = ParkManager.Instance;
        if (ControlBindings.Pressed(DriveAction.RearView))
            Toggle();
        var vehicle = VehicleBridge.Controller(park != null ? park.CurrentVehicle : null);
        bool wished = Wished(mode, vehicle is { isReversing: true });
        if (wished != _wished)
        {
            _wished = wished;
            _toggled = false;
        }

        bool show = vehicle is not null && wished != _toggled;
        if (frame != null && frame.activeSelf != show)
            frame.SetActive(show);
    }

    protected override void LateUpdate()
    {
        var park = ParkManager.Instance;
        var vehicleObject = park != null ? park.CurrentVehicle : null;
        var vehicle = VehicleBridge.Controller(vehicleObject);
        // The HUD hides behind the end screen; the camera then stops drawing with it.
        bool drawing = vehicle is not null && frame != null && frame.activeInHierarchy;
        if (rearCamera != null && rearCamera.enabled != drawing)
            rearCamera.enabled = drawing;
        if (guides != null && guides.gameObject.activeSelf != drawing)
            guides.gameObject.SetActive(drawing);
        if (!drawing)
            _drawnOnce = false;
        if (!drawing || rearCamera == null || guides == null)
            return;

        if (!ReferenceEquals(vehicleObject, _vehicleObject))
        {
            _vehicleObject = vehicleObject;
            _sensors = vehicleObject!.GetComponent<VehicleSensorSystem>();
        }

        var record = park!.currentVehicleData.vehicleData;
        guides.Refresh(vehicle!, record?.CurrentSensorBack == true ? _sensors : null);
        Mount(vehicle!);
        if (DrivingAids.RedrawsNow(0) || !_drawnOnce)
        {
            _drawnOnce = true;
            rearCamera.targetTexture?.MarkDirty();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>Puts the camera at the back of the trailer when one is hitched, else of the vehicle, looking back and down.</summary>
    private void Mount(VehicleController vehicle)
    {
        Transform body;
        float rear;
        if (vehicle.attachedTrailer is { IsDestroyed: false } trailer)
        {
            body = trailer.transform;
            rear = trailer.parameters.Length / 2f;
        }
        else
        {
            body = vehicle.transform;
            rear = vehicle.parameters.Length / 2f;
        }

        var eye = rearCamera!.transform;
        eye.position = body.TransformPoint(new Vector3(0f, 0f, -rear - 0.05f)) + new Vector3(0f, MountHeight, 0f);
        eye.rotation = VectorMath.Euler(Pitch, VectorMath.Yaw(body.forward) + 180f, 0f);
    }

    /// <summary>A small camera drawn from panels: a body, its lens and a wedge of view behind a car.</summary>
    private static void CameraIcon(Transform button)
    {
        Ui.Panel(button, "Body", Anchor.Center, new Vector2(-6f, 0f), new Vector2(46f, 32f), Color.White, 6f).raycastTarget = false;
        Ui.Panel(button, "Lens", Anchor.Center, new Vector2(-6f, 0f), new Vector2(18f, 18f), ParkStyle.HudPanel.WithAlpha(1f), 9f).raycastTarget = false;
        Ui.Panel(button, "Hood", Anchor.Center, new Vector2(24f, 0f), new Vector2(14f, 22f), Color.White, 3f).raycastTarget = false;
    }
}
