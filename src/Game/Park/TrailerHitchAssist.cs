using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game;

/// <summary>
/// On a trailer that a level asks the player to hitch: couples it when the player's vehicle backs its
/// hitch within <see cref="reach"/>, slowly and roughly in line. The vehicle package couples by itself
/// only within half a metre, which is hard to judge from a chase camera looking the other way; the
/// guide painted at the coupling shows where to stop and goes once the trailer is on.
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

    private VehicleTrailer? _trailer;

    protected override void Awake() => _trailer = GetComponent<VehicleTrailer>();

    protected override void FixedUpdate()
    {
        if (_trailer is null)
            return;
        if (_trailer.isAttached)
        {
            if (guide != null && guide.activeSelf)
                guide.SetActive(false);
            return;
        }

        if (guide != null && !guide.activeSelf)
            guide.SetActive(true);
        var vehicle = VehicleSceneManager.activePlayerVehicle;
        if (vehicle is null || vehicle.IsDestroyed || vehicle.attachedTrailer is not null || MathF.Abs(vehicle.speed) > maxSpeed)
            return;
        var a = vehicle.HitchPosition;
        var b = _trailer.HitchPosition;
        float dx = a.X - b.X, dz = a.Z - b.Z;
        if (dx * dx + dz * dz > reach * reach)
            return;
        float swing = Mathf.DeltaAngle(VectorMath.Yaw(vehicle.transform.forward), VectorMath.Yaw(transform.forward));
        if (MathF.Abs(swing) <= maxSwing)
            _trailer.AttachTo(vehicle);
    }
}
