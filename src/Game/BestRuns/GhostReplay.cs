using LotPilot.Vehicles;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace LotPilot.Game.BestRuns;

/// <summary>
/// Drives a recorded run again: a lone body in a physics world of its own, with the vehicle's own
/// dynamics fed the recorded steps. Nothing in the lot can touch it, and it touches nothing, so it
/// neither blocks the player nor trips a bay; a run that touched nothing ends where it ended.
/// </summary>
public sealed class GhostReplay
{
    private readonly World _world = new(AVector2.Zero);
    private readonly Body _body;
    private readonly VehicleDynamics _dynamics;
    private readonly RunStep[] _steps;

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
        };

        // The mass as the recorded body carried it (found from its colliders), in the order the body
        // takes them: the centre moves the inertia, so the inertia comes last.
        _body.LocalCenter = new AVector2(record.CenterX, record.CenterY);
        _body.Mass = record.Mass;
        _body.Inertia = record.Inertia;
        _dynamics.EngineRunning = record.StartEngine;
        _dynamics.ResetState();
    }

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
        _steps[Index++].ApplyTo(_dynamics);
        _dynamics.Step(dt);
        _world.Step(dt);
    }

    /// <summary>Position in the ground plane (world x, z) and the body's angle in radians.</summary>
    public (float X, float Z, float Angle) Pose => (_body.Position.X, _body.Position.Y, _body.Rotation);
}
