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
                transform.position = _position;
                transform.LookAt(carPosition + new Vector3(0f, lookHeight, 0f));
                break;
            case VehicleCameraMode.TopDown:
                _yaw = Mathf.LerpAngle(_yaw, carYaw, 1f - MathF.Exp(-rotationSmoothing * dt));
                transform.position = carPosition + new Vector3(0f, topDownHeight, 0f);
                transform.rotation = VectorMath.Euler(90f, _yaw, 0f);
                _position = ChasePosition(carPosition, _yaw);
                break;
            case VehicleCameraMode.Cockpit:
                _yaw = carYaw;
                transform.position = t.TransformPoint(EyeOffset(t));
                transform.rotation = VectorMath.Euler(0f, carYaw, 0f);
                _position = ChasePosition(carPosition, carYaw);
                break;
        }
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
