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
/// swings round when the car reverses. C cycles chase, top-down and cockpit views.
/// </summary>
public sealed class VehicleCamera : Component
{
    private float _yaw;
    private Vector3 _position;
    private bool _placed;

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

    /// <summary>The driver's eye in the vehicle's own axes.</summary>
    public Vector3 cockpitOffset = new(-0.35f, 1.15f, 0.1f);

    /// <summary>Whether the C key cycles the views.</summary>
    public bool cycleWithKey = true;

    public Transform? Followed => target ?? VehicleSceneManager.activePlayerVehicle?.transform;

    public void CycleMode() => mode = (VehicleCameraMode)(((int)mode + 1) % 3);

    /// <summary>Jumps to the resting pose behind the vehicle (after a teleport or a new vehicle).</summary>
    public void Snap()
    {
        _placed = false;
        Follow(0f);
    }

    protected override void LateUpdate()
    {
        if (cycleWithKey && Input.GetKeyDown(KeyCode.C))
            CycleMode();
        Follow(Time.deltaTime);
    }

    private void Follow(float dt)
    {
        var t = Followed;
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
                transform.position = t.TransformPoint(cockpitOffset);
                transform.rotation = VectorMath.Euler(0f, carYaw, 0f);
                _position = ChasePosition(carPosition, carYaw);
                break;
        }
    }

    private Vector3 ChasePosition(Vector3 carPosition, float yaw)
    {
        float r = yaw * Mathf.Deg2Rad;
        var back = new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r));
        return carPosition + back * distance + new Vector3(0f, height, 0f);
    }
}
