using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.Aids;

/// <summary>
/// The bird's-eye view: a picture on the HUD looking straight down on the car, nose up, with the car's
/// outline (and its trailer's) and the bay's outline drawn over everything, for the last metres of a
/// manoeuvre. B or its HUD button turns it on and off. It is a driving aid: a park game in which it was
/// on keeps that in <see cref="AidUsed"/>, which the level's result can record beside its time.
/// </summary>
public sealed class BirdsEyeView : Component
{
    /// <summary>The picture's size on the HUD (reference 1920×1080): a square.</summary>
    public static readonly Vector2 PictureSize = new(420f, 420f);

    /// <summary>Half the ground the picture covers, metres: around a car, and around a car with its trailer.</summary>
    public const float HalfView = 6f;
    public const float HalfViewWithTrailer = 9.5f;

    /// <summary>The outlines hang above every vehicle's roof, so nothing below hides them from straight above.</summary>
    public const float OutlineHeight = 6f;
    public const float CameraHeight = 40f;
    public const float OutlineWidth = 0.12f;

    public static readonly Color CarOutlineColour = new(0.35f, 0.85f, 1f, 1f);
    public static readonly Color BayOutlineColour = new(1f, 0.82f, 0.15f, 1f);
    public static readonly Color BayInsideColour = new(0.22f, 0.9f, 0.32f, 1f);

    public static BirdsEyeView? Instance;

    public Camera? topCamera;
    public RawImage? picture;
    public GameObject? frame;
    public Text? caption;

    private Outline? _car;
    private Outline? _trailer;
    private Outline? _bay;
    private bool _drawnOnce;

    /// <summary>True once the view has been on while the park game ran (before its result was decided).</summary>
    public bool AidUsed { get; private set; }

    /// <summary>Whether the player has the view on.</summary>
    public bool IsOn { get; private set; }

    /// <summary>True while the picture is up.</summary>
    public bool IsShown => frame != null && frame.activeSelf;

    /// <summary>True when the bird's-eye view of the loaded park has been used in its park game.</summary>
    public static bool UsedInThisGame => Instance is { IsDestroyed: false } view && view.AidUsed;

    /// <summary>Turns the view on or off (B, or the HUD button).</summary>
    public void Toggle()
    {
        if (DrivingAids.Usable(ParkManager.Instance))
            IsOn = !IsOn;
    }

    internal void Build(Transform hud)
    {
        var (panel, image, title) = DrivingAids.Frame(hud, "BirdsEyeView", Anchor.TopLeft, new Vector2(32f, 330f), PictureSize, "B");
        frame = panel;
        picture = image;
        caption = title;
        panel.SetActive(false);

        var cameraObject = new GameObject("BirdsEyeCamera");
        topCamera = cameraObject.AddComponent<Camera>();
        topCamera.orthographic = true;
        topCamera.orthographicSize = HalfView;
        topCamera.nearClipPlane = 1f;
        topCamera.farClipPlane = CameraHeight + 5f;
        topCamera.targetTexture = DrivingAids.TextureFor(PictureSize);
        // On until the first LateUpdate, as the rear view's camera, so the preparing draw builds its shaders.
        image.texture = topCamera.targetTexture;

        var outlines = new GameObject("BirdsEyeOutlines").transform;
        _car = new Outline(outlines, "CarOutline", CarOutlineColour);
        _trailer = new Outline(outlines, "TrailerOutline", CarOutlineColour);
        _bay = new Outline(outlines, "BayOutline", BayOutlineColour);

        var button = DrivingAids.RoundButton(hud, "BirdsEyeButton", Toggle, -280f);
        TopViewIcon(button.transform);
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (caption != null)
            caption.text = DrivingAids.BirdsEyeText;
    }

    protected override void Update()
    {
        if (ControlBindings.Pressed(DriveAction.BirdsEyeView))
            Toggle();
        var park = ParkManager.Instance;
        bool show = IsOn && park != null && VehicleBridge.Controller(park.CurrentVehicle) is not null;
        if (frame != null && frame.activeSelf != show)
            frame.SetActive(show);
        if (show && DrivingAids.Usable(park) && !park!.FreeModeActiveCheck)
        {
            AidUsed = true;
            // The run's recorder starts afresh with the car's first step; told every frame, it cannot miss it.
            ParkRunRecorder.Instance?.MarkAidUsed();
        }
    }

    protected override void LateUpdate()
    {
        var park = ParkManager.Instance;
        var vehicle = VehicleBridge.Controller(park != null ? park.CurrentVehicle : null);
        bool drawing = vehicle is not null && frame != null && frame.activeInHierarchy;
        if (topCamera != null && topCamera.enabled != drawing)
            topCamera.enabled = drawing;
        var trailer = vehicle?.attachedTrailer is { IsDestroyed: false } t ? t : null;
        var bay = park != null ? park.parkTriggerController : null;
        _car?.Show(drawing);
        _trailer?.Show(drawing && trailer is not null);
        _bay?.Show(drawing && bay != null && !bay.IsDestroyed);
        if (!drawing)
            _drawnOnce = false;
        if (!drawing || topCamera == null)
            return;

        var parameters = vehicle!.parameters;
        _car!.Place(vehicle.transform, parameters.Width, parameters.Length, Vector3.Zero);
        var centre = vehicle.transform.position;
        if (trailer is not null)
        {
            _trailer!.Place(trailer.transform, trailer.parameters.Width, trailer.parameters.Length, Vector3.Zero);
            centre = (centre + trailer.transform.position) / 2f;
        }

        if (bay != null && !bay.IsDestroyed && bay.gameObject.GetComponent<BoxCollider>() is { } box)
        {
            _bay!.Place(bay.transform, box.size.X, box.size.Z, box.center);
            _bay.Colour(bay.AllCornersInside ? BayInsideColour : BayOutlineColour);
        }

        float yaw = VectorMath.Yaw(vehicle.transform.forward);
        var eye = topCamera.transform;
        eye.position = new Vector3(centre.X, CameraHeight, centre.Z);
        eye.rotation = VectorMath.Euler(90f, yaw, 0f);
        topCamera.orthographicSize = trailer is null ? HalfView : HalfViewWithTrailer;
        if (DrivingAids.RedrawsNow(1) || !_drawnOnce)
        {
            _drawnOnce = true;
            topCamera.targetTexture?.MarkDirty();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>A rectangle's outline as four bars, sized to a footprint and moved with its object.</summary>
    private sealed class Outline
    {
        private readonly GameObject _object;
        private readonly MeshRenderer _renderer;
        private Vector2 _size = new(-1f, -1f);

        public Outline(Transform parent, string name, Color colour)
        {
            _object = GameObject.Create(name, parent);
            _object.layer = DrivingAids.OutlineLayer;
            _renderer = _object.AddComponent<MeshRenderer>();
            _renderer.sharedMaterial = DrivingAids.LineMaterial(name, colour);
            _renderer.castShadows = false;
            _renderer.receiveShadows = false;
            _renderer.castBlobShadow = false;
            _object.SetActive(false);
        }

        public void Show(bool on)
        {
            if (_object.activeSelf != on)
                _object.SetActive(on);
        }

        public void Colour(Color colour) => _renderer.sharedMaterial!.color = colour;

        /// <summary>Follows <paramref name="body"/>: a <paramref name="width"/> × <paramref name="length"/> frame around a local centre.</summary>
        public void Place(Transform body, float width, float length, Vector3 centre)
        {
            var size = new Vector2(width, length);
            if (size != _size)
            {
                // Only a new footprint (another bay size, a trailer hitched) builds a new frame.
                _size = size;
                _renderer.mesh = Frame(width, length);
            }

            var middle = body.TransformPoint(new Vector3(centre.X, 0f, centre.Z));
            _object.transform.position = new Vector3(middle.X, OutlineHeight, middle.Z);
            _object.transform.rotation = VectorMath.Euler(0f, VectorMath.Yaw(body.forward), 0f);
        }

        private static Mesh Frame(float width, float length)
        {
            var builder = new MeshBuilder();
            float w = OutlineWidth, hx = width / 2f, hz = length / 2f;
            Bar(builder, -hx - w / 2f, hx + w / 2f, hz - w / 2f, hz + w / 2f);
            Bar(builder, -hx - w / 2f, hx + w / 2f, -hz - w / 2f, -hz + w / 2f);
            Bar(builder, -hx - w / 2f, -hx + w / 2f, -hz, hz);
            Bar(builder, hx - w / 2f, hx + w / 2f, -hz, hz);
            return builder.ToMesh("Outline");
        }

        private static void Bar(MeshBuilder builder, float x0, float x1, float z0, float z1)
            => builder.FlatQuad(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z0), new Vector3(x1, 0f, z1), new Vector3(x0, 0f, z1));
    }

    /// <summary>A top view of a car in a square: the icon of the view.</summary>
    private static void TopViewIcon(Transform button)
    {
        Ui.Panel(button, "Square", Anchor.Center, Vector2.Zero, new Vector2(58f, 58f), Color.White.WithAlpha(0.25f), 8f).raycastTarget = false;
        Ui.Panel(button, "Car", Anchor.Center, Vector2.Zero, new Vector2(24f, 44f), Color.White, 7f).raycastTarget = false;
        Ui.Panel(button, "Glass", Anchor.Center, new Vector2(0f, -8f), new Vector2(18f, 10f), ParkStyle.HudPanel.WithAlpha(1f), 3f).raycastTarget = false;
    }
}
