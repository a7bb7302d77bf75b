using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Vehicles;

public enum VehicleCameraMode
{
    Chase = 0,
    TopDown = 1,
    Cockpit = 2,
}

/// <summary>
/// The driving camera: behind and above the active player vehicle (or <see cref="target"/>), looking at
/// it, following its heading smoothly. It follows the heading, not the direction of travel, so it never
/// swings round when the car reverses. C cycles chase, top-down and cockpit views. In the cockpit the eye
/// sits at the vehicle's <see cref="DriverEyeName"/> child where it has one, with a dashboard in front.
/// </summary>
public sealed class VehicleCamera : Component
{
    /// <summary>The child of a vehicle that marks where the driver's eye is.</summary>
    public const string DriverEyeName = "DriverEye";

    private float _yaw;
    private Vector3 _position;
    private bool _placed;
    private GameObject? _dashboard;
    private Transform? _dashboardFor;

    /// <summary>Followed instead of the active player vehicle when set.</summary>
    public Transform? target;

    public VehicleCameraMode mode = VehicleCameraMode.Chase;

    /// <summary>Metres behind the vehicle.</summary>
    public float distance = 6.5f;

    /// <summary>Metres above the vehicle's origin.</summary>
    public float height = 2.5f;

    /// <summary>Height of the point looked at, above the vehicle's origin.</summary>
    public float lookHeight = 1f;

    /// <summary>How quickly the camera catches up, per second (higher is stiffer).</summary>
    public float positionSmoothing = 6f;
    public float rotationSmoothing = 4f;

    /// <summary>Height of the top-down view.</summary>
    public float topDownHeight = 22f;

    /// <summary>The driver's eye in the vehicle's own axes, for a vehicle without a <see cref="DriverEyeName"/> child.</summary>
    public Vector3 cockpitOffset = new(-0.35f, 1.15f, 0.1f);

    /// <summary>Whether the C key cycles the views.</summary>
    public bool cycleWithKey = true;

    /// <summary>Solid scenery the chase view moves in front of rather than into; null: none.</summary>
    public SightBlockers? blockers;

    /// <summary>Height above the vehicle's origin of the point the chase view must keep in sight: about its roof.</summary>
    public float sightHeight = 1.4f;

    /// <summary>How far the chase view keeps from scenery, metres: more than the near clip plane reaches.</summary>
    public float sightMargin = 0.35f;

    /// <summary>The chase view comes no nearer than this, metres; where that is not clear it rises instead.</summary>
    public float minDistance = 3f;

    /// <summary>How quickly the chase view eases back out once the way is clear, per second (it moves in at once).</summary>
    public float pullOutSmoothing = 1.5f;

    // The distance the chase view is held to (infinity: not held) and how many degrees it is raised.
    private float _reach = float.PositiveInfinity;
    private float _rise;

    /// <summary>True while scenery holds the chase view nearer or higher than it would be in the open.</summary>
    public bool IsHeldIn => !float.IsPositiveInfinity(_reach) || _rise > 0f;

    public Transform? Followed => target ?? VehicleSceneManager.activePlayerVehicle?.transform;

    /// <summary>The dashboard drawn in front of the eye in the cockpit view; null before the first cockpit frame.</summary>
    public GameObject? Dashboard => _dashboard;

    public void CycleMode() => mode = (VehicleCameraMode)(((int)mode + 1) % 3);

    /// <summary>Jumps to the resting pose behind the vehicle (after a teleport or a new vehicle).</summary>
    public void Snap()
    {
        _placed = false;
        Follow(0f);
    }

    /// <summary>The largest offset of a shake, metres: enough to feel a knock, never enough to lose the car.</summary>
    public const float MaxShake = 0.15f;

    private float _shakeStrength;
    private float _shakeLength;
    private float _shakeLeft;

    /// <summary>True while a shake plays.</summary>
    public bool IsShaking => _shakeLeft > 0f;

    /// <summary>How far the last frame's shake moved the view from where the camera follows the car.</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <summary>
    /// Shakes the view for <paramref name="seconds"/>, at most <paramref name="strength"/> metres (capped at
    /// <see cref="MaxShake"/>) and dying away. A stronger knock takes over a weaker one still playing. It runs
    /// on real time, so it plays out over a stopped game too.
    /// </summary>
    public void Shake(float strength, float seconds = 0.35f)
    {
        strength = Math.Clamp(strength, 0f, MaxShake);
        if (strength <= 0f || seconds <= 0f || strength < CurrentShake())
            return;
        _shakeStrength = strength;
        _shakeLength = seconds;
        _shakeLeft = seconds;
    }

    private float CurrentShake() => _shakeLeft > 0f ? _shakeStrength * _shakeLeft / _shakeLength : 0f;

    protected override void LateUpdate()
    {
        if (cycleWithKey && Input.GetKeyDown(KeyCode.C))
            CycleMode();
        Follow(Time.deltaTime);
        ApplyShake(Time.unscaledDeltaTime);
    }

    private void ApplyShake(float dt)
    {
        if (_shakeLeft <= 0f)
        {
            ShakeOffset = Vector3.Zero;
            return;
        }

        float amount = CurrentShake();
        float t = _shakeLength - _shakeLeft;
        _shakeLeft -= dt;
        // Three unrelated frequencies, so the knock reads as a jolt rather than a swing.
        var local = new Vector3(MathF.Sin(t * 71f), MathF.Sin(t * 53f + 1.3f) * 0.7f, MathF.Sin(t * 37f + 2.1f) * 0.4f) * amount;
        ShakeOffset = transform.TransformDirection(local);
        transform.position += ShakeOffset;
    }

    private void Follow(float dt)
    {
        var t = Followed;
        ShowDashboard(mode == VehicleCameraMode.Cockpit ? t : null);
        if (t is null)
            return;
        var carPosition = t.position;
        float carYaw = VectorMath.Yaw(t.forward);
        if (!_placed)
        {
            _yaw = carYaw;
            _position = ChasePosition(carPosition, carYaw);
            _placed = true;
        }

        switch (mode)
        {
            case VehicleCameraMode.Chase:
                _yaw = Mathf.LerpAngle(_yaw, carYaw, 1f - MathF.Exp(-rotationSmoothing * dt));
                _position = Vector3.Lerp(_position, ChasePosition(carPosition, _yaw), dt <= 0f ? 1f : 1f - MathF.Exp(-positionSmoothing * dt));
                transform.position = Unburied(carPosition, _position, dt);
                transform.LookAt(carPosition + new Vector3(0f, lookHeight, 0f));
                break;
            case VehicleCameraMode.TopDown:
                _yaw = Mathf.LerpAngle(_yaw, carYaw, 1f - MathF.Exp(-rotationSmoothing * dt));
                transform.position = carPosition + new Vector3(0f, topDownHeight, 0f);
                transform.rotation = VectorMath.Euler(90f, _yaw, 0f);
                _position = ChasePosition(carPosition, _yaw);
                ReleaseHold();
                break;
            case VehicleCameraMode.Cockpit:
                _yaw = carYaw;
                transform.position = t.TransformPoint(EyeOffset(t));
                transform.rotation = VectorMath.Euler(0f, carYaw, 0f);
                _position = ChasePosition(carPosition, carYaw);
                ReleaseHold();
                break;
        }
    }

    private void ReleaseHold()
    {
        _reach = float.PositiveInfinity;
        _rise = 0f;
    }

    /// <summary>
    /// Where the chase view goes instead of <paramref name="wanted"/> so no scenery stands between it and the
    /// car: along the line from the car's roof to the wanted place, just short of the first obstruction, and
    /// raised where even <see cref="minDistance"/> is not clear. It moves in at once (the scenery must never
    /// fill the screen for a frame) and eases back out; in the open it is exactly <paramref name="wanted"/>.
    /// </summary>
    private Vector3 Unburied(Vector3 carPosition, Vector3 wanted, float dt)
    {
        if (blockers is not { Count: > 0 } scenery)
        {
            ReleaseHold();
            return wanted;
        }

        var pivot = carPosition + new Vector3(0f, sightHeight, 0f);
        var offset = wanted - pivot;
        float full = offset.Length();
        if (full < 1e-4f)
            return wanted;
        var dir = offset / full;
        var (reach, rise) = Clearance(scenery, pivot, wanted, dir, full);
        bool open = reach >= full && rise <= 0f;

        if (dt <= 0f)
        {
            _reach = open ? float.PositiveInfinity : reach;
            _rise = rise;
        }
        else
        {
            float k = 1f - MathF.Exp(-pullOutSmoothing * dt);
            _reach = MathF.Min(_reach, full);
            // In at once, out eased, and at a walking pace at least, so the ease ends rather than creeps.
            _reach = reach <= _reach ? reach : MathF.Min(reach, _reach + MathF.Max((reach - _reach) * k, 0.5f * dt));
            _rise = rise >= _rise ? rise : MathF.Max(rise, _rise - MathF.Max((_rise - rise) * k, 5f * dt));
            if (open && _reach >= full && _rise <= 0f)
                ReleaseHold();
        }

        if (!IsHeldIn)
            return wanted;
        var eased = Raised(dir, _rise);
        float along = MathF.Min(_reach, full);
        float free = scenery.ClearDistance(pivot, pivot + eased * along, sightMargin);
        if (free < along - 1e-3f)
        {
            // Easing out led into something the way to the wanted place does not cross (a ceiling over a
            // raised view): come in along the eased line, or where that is too near, take the clear pose.
            if (free >= MathF.Min(minDistance, full))
            {
                _reach = free;
                along = free;
            }
            else
            {
                (_reach, _rise) = (reach, rise);
                (eased, along) = (Raised(dir, rise), MathF.Min(reach, full));
            }
        }

        return pivot + eased * along;
    }

    /// <summary>How far along <paramref name="dir"/> the view may go, and how many degrees it must rise to keep <see cref="minDistance"/>.</summary>
    private (float Reach, float Rise) Clearance(SightBlockers scenery, Vector3 pivot, Vector3 wanted, Vector3 dir, float full)
    {
        float clear = scenery.ClearDistance(pivot, wanted, sightMargin);
        float least = MathF.Min(minDistance, full);
        if (clear >= full - 1e-4f)
            return (full, 0f);
        if (clear >= least)
            return (clear, 0f);

        // Too near to show the car: swing the view up over it in steps until the nearest distance is clear.
        float bestReach = clear, bestRise = 0f;
        for (int step = 1; step <= RiseSteps; step++)
        {
            float rise = step * RiseStep;
            float c = scenery.ClearDistance(pivot, pivot + Raised(dir, rise) * least, sightMargin);
            if (c >= least - 1e-4f)
                return (least, rise);
            if (c > bestReach)
                (bestReach, bestRise) = (c, rise);
        }

        return (bestReach, bestRise);
    }

    private const int RiseSteps = 8;
    private const float RiseStep = 8f;

    /// <summary><paramref name="dir"/> tilted <paramref name="degrees"/> further up, never past nearly straight down on the car.</summary>
    private static Vector3 Raised(Vector3 dir, float degrees)
    {
        if (degrees <= 0f)
            return dir;
        var flat = new Vector3(dir.X, 0f, dir.Z);
        float across = flat.Length();
        if (across < 1e-4f)
            return dir;
        float elevation = MathF.Min(MathF.Atan2(dir.Y, across) + degrees * Mathf.Deg2Rad, 80f * Mathf.Deg2Rad);
        return flat / across * MathF.Cos(elevation) + new Vector3(0f, MathF.Sin(elevation), 0f);
    }

    /// <summary>The eye in the vehicle's axes: its marked driver's eye, else <see cref="cockpitOffset"/>.</summary>
    public Vector3 EyeOffset(Transform vehicle)
        => vehicle.Find(DriverEyeName) is { } eye ? vehicle.InverseTransformPoint(eye.position) : cockpitOffset;

    /// <summary>
    /// Shows the dashboard for <paramref name="vehicle"/> (null: hides it). It hangs under the camera, so it
    /// moves with the eye without a frame's lag, and is built again only when the vehicle changes.
    /// </summary>
    private void ShowDashboard(Transform? vehicle)
    {
        if (vehicle is null)
        {
            if (_dashboard is { activeSelf: true })
                _dashboard.SetActive(false);
            return;
        }

        if (_dashboard is null || !ReferenceEquals(_dashboardFor, vehicle))
        {
            if (_dashboard is not null)
                Destroy(_dashboard);
            float width = vehicle.gameObject.GetComponent<VehicleController>()?.parameters.Width ?? 1.8f;
            _dashboard = CockpitDashboard.Build(transform, EyeOffset(vehicle), width);
            _dashboardFor = vehicle;
        }

        if (!_dashboard.activeSelf)
            _dashboard.SetActive(true);
    }

    private Vector3 ChasePosition(Vector3 carPosition, float yaw)
    {
        float r = yaw * Mathf.Deg2Rad;
        var back = new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r));
        return carPosition + back * distance + new Vector3(0f, height, 0f);
    }
}
