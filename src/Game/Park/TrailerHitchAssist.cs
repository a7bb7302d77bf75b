using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park;

/// <summary>
/// On a trailer that a level asks the player to hitch: couples it when the player's vehicle brings its
/// hitch within <see cref="reach"/>, slowly and roughly in line, by itself or when the player presses T.
/// The vehicle package couples by itself only within half a metre, which is hard to judge from a chase
/// camera looking the other way; the guide painted at the coupling shows where to stop and goes once the
/// trailer is on. A trailer the player let go with T stays off until asked again or driven clear of.
/// </summary>
public sealed class TrailerHitchAssist : Component
{
    /// <summary>Metres between the two hitch points within which the trailer couples.</summary>
    public float reach = 1.2f;

    /// <summary>Fastest the vehicle may still be moving, km/h either way.</summary>
    public float maxSpeed = 6f;

    /// <summary>Largest angle in degrees between the vehicle and the trailer at coupling.</summary>
    public float maxSwing = 35f;

    /// <summary>The painted target at the coupling, hidden once coupled.</summary>
    public GameObject? guide;

    /// <summary>Metres beyond <see cref="reach"/> a vehicle must drive before the trailer it let go couples by itself again.</summary>
    private const float RearmMargin = 1.5f;

    private VehicleTrailer? _trailer;
    private VehicleController? _coupledTo;
    private int _coupledUnhitches;
    private VehicleController? _heldOff;
    private VehicleController? _watched;
    private int _seenRequests;

    protected override void Awake() => _trailer = GetComponent<VehicleTrailer>();

    protected override void FixedUpdate()
    {
        if (_trailer is null)
            return;
        if (_trailer.attachedVehicle is { } coupled)
        {
            _coupledTo = coupled;
            _coupledUnhitches = coupled.unhitches;
            _heldOff = null;
            if (guide != null && guide.activeSelf)
                guide.SetActive(false);
            return;
        }

        if (_coupledTo is not null)
        {
            // Let go by the player's T, not by a level or a crash: do not hook straight back on.
            if (_coupledTo.unhitches != _coupledUnhitches)
                _heldOff = _coupledTo;
            _coupledTo = null;
        }

        if (guide != null && !guide.activeSelf)
            guide.SetActive(true);
        var vehicle = VehicleSceneManager.activePlayerVehicle;
        if (vehicle is null || vehicle.IsDestroyed)
            return;
        if (!ReferenceEquals(vehicle, _watched))
        {
            _watched = vehicle;
            _seenRequests = vehicle.hitchRequests;
        }

        bool asked = vehicle.hitchRequests != _seenRequests;
        _seenRequests = vehicle.hitchRequests;
        float distance = HitchDistance(vehicle);
        if (ReferenceEquals(_heldOff, vehicle) && distance > reach + RearmMargin)
            _heldOff = null;
        if (ReferenceEquals(_heldOff, vehicle) && !asked)
            return;
        if (vehicle.attachedTrailer is not null || MathF.Abs(vehicle.speed) > maxSpeed || distance > reach)
            return;
        float swing = Mathf.DeltaAngle(VectorMath.Yaw(vehicle.transform.forward), VectorMath.Yaw(transform.forward));
        if (MathF.Abs(swing) <= maxSwing)
            _trailer.AttachTo(vehicle);
    }

    private float HitchDistance(VehicleController vehicle)
    {
        var a = vehicle.HitchPosition;
        var b = _trailer!.HitchPosition;
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
