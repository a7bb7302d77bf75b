using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.AutoPark;

/// <summary>
/// The drift pad's finish, which no planned path holds: from a run-up in line with the pad, the car
/// speeds straight at it, throws itself sideways with the handbrake and full lock as it crosses the
/// near edge, and takes park while still sliding once all four corners are on the pad.
/// </summary>
public sealed class DriftRun : IVehicleAutopilot
{
    /// <summary>Speed of the run-up, m/s; the slide needs more than the 4 m/s a drift starts at.</summary>
    public const float RunSpeed = 9f;

    /// <summary>Metres before the pad's middle at which the slide is thrown.</summary>
    public const float ThrowBefore = 4.5f;

    private readonly Vector3 _pad;
    private readonly Vector3 _along;
    private readonly Action<VehicleGear> _shift;
    private bool _thrown;

    public DriftRun(Vector3 padCentre, float padYawDegrees, Action<VehicleGear> shift)
    {
        _pad = padCentre;
        _along = Vector3.Transform(Vector3.UnitZ, VectorMath.Euler(0f, padYawDegrees, 0f));
        _shift = shift;
    }

    /// <summary>Park is in and the car has come to rest: on the pad or not, the run is over.</summary>
    public bool Done { get; private set; }

    public bool Parked { get; private set; }

    public void Drive(VehicleController vehicle, float dt)
    {
        var bay = ParkManager.Instance?.parkTriggerController;
        if (Parked)
        {
            vehicle.throttleInput = 0f;
            vehicle.brakeInput = 1f;
            vehicle.handbrakeInput = 1f;
            vehicle.steerInput = 0f;
            if (vehicle.isStanding)
                Done = true;
            return;
        }

        if (vehicle.gear != VehicleGear.Drive)
            _shift(VehicleGear.Drive);
        // How far the car still is from the pad's middle, along the run.
        float before = Vector3.Dot(_pad - vehicle.transform.position, _along);
        float speed = vehicle.speed / 3.6f;
        if (!_thrown && before > ThrowBefore)
        {
            // Straight at the pad: steer the heading onto the run's line. Both measures are positive to the
            // right of the line (as the wheel is), so the wheel turns against them.
            var forward = vehicle.transform.forward;
            float side = Vector3.Dot(Vector3.Cross(_along, forward), Vector3.UnitY);
            float offset = Vector3.Dot(Vector3.Cross(_along, vehicle.transform.position - _pad), Vector3.UnitY);
            vehicle.steerInput = Math.Clamp(-(side * 3f + offset * 0.3f), -1f, 1f);
            vehicle.throttleInput = speed < RunSpeed ? 1f : 0.2f;
            vehicle.brakeInput = 0f;
            vehicle.handbrakeInput = 0f;
            return;
        }

        _thrown = true;
        vehicle.throttleInput = 0.4f;
        vehicle.brakeInput = 0f;
        vehicle.handbrakeInput = 1f;
        vehicle.steerInput = 1f;
        if (bay != null && bay.AllCornersInside && VehicleBridge.IsDrifting(vehicle.gameObject))
        {
            Parked = true;
            _shift(VehicleGear.Park);
        }
        else if (before < -6f || (speed < 1f && _thrown))
        {
            // Past the pad, or stopped short of a slide: park where it is; the driver starts a new run.
            Parked = true;
            _shift(VehicleGear.Park);
        }
    }
}
