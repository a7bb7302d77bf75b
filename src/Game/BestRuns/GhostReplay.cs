using LotPilot.Vehicles;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace LotPilot.Game.BestRuns;

/// <summary>
/// Drives a recorded run again: a lone body in a physics world of its own, with the vehicle's own
/// dynamics fed the recorded steps. Nothing in the lot can touch it, and it touches nothing, so it
/// neither blocks the player nor trips a bay; a run that touched nothing ends where it ended. A run that
/// towed a trailer has the trailer built in the same world and hitched and let go at the recorded steps.
/// </summary>
public sealed class GhostReplay
{
    private readonly World _world = new(AVector2.Zero);
    private readonly Body _body;
    private readonly VehicleDynamics _dynamics;
    private readonly RunStep[] _steps;
    private readonly HitchRecord[] _hitches;
    private readonly TrailerDynamics? _trailer;
    private readonly AVector2 _vehicleHitch;
    private int _nextHitch;

    public GhostReplay(BestRunRecord record, VehicleParameters parameters, RunStep[] steps)
    {
        _steps = steps;
        _body = _world.CreateBody(new AVector2(record.StartX, record.StartY), record.StartAngle, BodyType.Dynamic);
        _body.LinearDamping = 0f;
        _body.AngularDamping = 0f;
        _dynamics = new VehicleDynamics(_body, parameters)
        {
            Behavior = VehicleBehavior.For((GameBehaviorType)record.Behavior),
            TopSpeed = record.TopSpeed,
            FinalDrive = record.FinalDrive,
            ClutchInertia = record.ClutchInertia,
            BrakeTorque = record.BrakeTorque,
            SteeringHelper = record.SteeringHelper,
            SteerHelperLinearStrength = record.HelperLinear,
            SteerHelperAngularStrength = record.HelperAngular,
            SurfaceGrip = record.SurfaceGrip,
        };

        // The mass as the recorded body carried it (found from its colliders), in the order the body
        // takes them: the centre moves the inertia, so the inertia comes last.
        _body.LocalCenter = new AVector2(record.CenterX, record.CenterY);
        _body.Mass = record.Mass;
        _body.Inertia = record.Inertia;
        _dynamics.EngineRunning = record.StartEngine;
        _dynamics.ResetState();

        _hitches = record.Hitches;
        if (record.Trailer.Length > 0 && _hitches.Length > 0)
        {
            var t = record.TrailerBody;
            var first = _hitches[0];
            var body = _world.CreateBody(new AVector2(first.X, first.Y), first.Angle, BodyType.Dynamic);
            _trailer = new TrailerDynamics(body, t.ToParameters(record.Trailer));
            body.LocalCenter = new AVector2(t.CenterX, t.CenterY);
            body.Mass = t.Mass;
            body.Inertia = t.Inertia;
            // Held out of the world's steps until its first hitching: it stands where it was found.
            body.Enabled = false;
            _vehicleHitch = new AVector2(0f, t.VehicleHitch);
        }
    }

    /// <summary>The replayed trailer, once it has been hitched; null for a run without one.</summary>
    public TrailerDynamics? Trailer => _trailer is { Body.Enabled: true } ? _trailer : null;

    /// <summary>Steps replayed so far.</summary>
    public int Index { get; private set; }

    public int Length => _steps.Length;

    public bool Finished => Index >= _steps.Length;

    public VehicleDynamics Dynamics => _dynamics;

    /// <summary>Plays the next recorded step; after the last one the ghost stands where the run stopped.</summary>
    public void Step(float dt)
    {
        if (Index >= _steps.Length)
            return;
        int index = Index++;
        _steps[index].ApplyTo(_dynamics);
        _dynamics.Step(dt);
        if (_trailer is not null)
        {
            while (_nextHitch < _hitches.Length && _hitches[_nextHitch].Step <= index)
                Hitch(_hitches[_nextHitch++]);
            if (_trailer.Body.Enabled)
                _trailer.Step(dt);
        }

        _world.Step(dt);
    }

    private void Hitch(HitchRecord h)
    {
        var body = _trailer!.Body;
        if (!h.Attach)
        {
            _trailer.Detach();
            return;
        }

        body.Enabled = true;
        body.SetTransform(new AVector2(h.X, h.Y), h.Angle);
        body.LinearVelocity = new AVector2(h.VelocityX, h.VelocityY);
        body.AngularVelocity = h.Spin;
        _trailer.Attach(_body, _vehicleHitch);
    }

    /// <summary>The trailer's position in the ground plane and its angle, as <see cref="Pose"/>; its last pose once let go.</summary>
    public (float X, float Z, float Angle) TrailerPose
        => _trailer is null ? default : (_trailer.Body.Position.X, _trailer.Body.Position.Y, _trailer.Body.Rotation);

    /// <summary>Position in the ground plane (world x, z) and the body's angle in radians.</summary>
    public (float X, float Z, float Angle) Pose => (_body.Position.X, _body.Position.Y, _body.Rotation);
}
