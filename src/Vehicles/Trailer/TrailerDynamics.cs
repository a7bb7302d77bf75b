using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace LotPilot.Vehicles;

/// <summary>What a trailer is. Lengths in metres from the body's origin along its axis, angles in degrees.</summary>
public sealed record TrailerParameters
{
    public string Name { get; init; } = "trailer";
    public float Mass { get; init; } = 600f;
    public float Length { get; init; } = 3.2f;
    public float Width { get; init; } = 1.8f;

    /// <summary>The coupling at the tip of the drawbar, ahead of the origin.</summary>
    public float HitchOffset { get; init; } = 2.5f;

    /// <summary>The single axle, a little behind the origin so part of the weight rests on the hitch.</summary>
    public float AxleOffset { get; init; } = -0.3f;

    /// <summary>Share of the weight the hitch carries; it is what keeps a trailer from fishtailing.</summary>
    public float TongueShare { get; init; } = 0.12f;

    public float Grip { get; init; } = 0.9f;
    public float RollingResistance { get; init; } = 0.015f;

    /// <summary>How far the trailer may swing either way before it hits the towing vehicle (jack-knife).</summary>
    public float AngleLimit { get; init; } = 75f;

    public static TrailerParameters Standard { get; } = new();
}

/// <summary>
/// A towed trailer on one Aether body: its wheels only hold it sideways and roll; the hitch joint does
/// the rest. Nothing here allocates per step.
/// </summary>
public sealed class TrailerDynamics
{
    private const float Gravity = 9.81f;
    private const float RestSpeed = 0.05f;

    private readonly Body _body;

    public TrailerDynamics(Body body, TrailerParameters parameters)
    {
        _body = body;
        Parameters = parameters;
        body.Mass = parameters.Mass;
        body.Inertia = parameters.Mass * (parameters.Length * parameters.Length + parameters.Width * parameters.Width) / 12f;
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
    }

    public Body Body => _body;
    public TrailerParameters Parameters { get; }

    /// <summary>The hitch joint while attached.</summary>
    public RevoluteJoint? Hitch { get; private set; }

    /// <summary>Trailer heading relative to the towing vehicle in degrees (0 in line), while attached.</summary>
    public float HitchAngle => Hitch is null ? 0f : Hitch.JointAngle * 180f / MathF.PI;

    public void Step(float dt)
    {
        if (dt <= 0f || !_body.Awake)
            return;
        var s = Parameters;
        float mass = _body.Mass;
        var localCenter = _body.LocalCenter;
        float inertia = _body.Inertia - mass * (localCenter.X * localCenter.X + localCenter.Y * localCenter.Y);
        float rot = _body.Rotation;
        var forward = new Vector2(-MathF.Sin(rot), MathF.Cos(rot));
        var left = new Vector2(-forward.Y, forward.X);
        var velocity = _body.LinearVelocity;
        float yawRate = _body.AngularVelocity;
        var center = _body.WorldCenter;

        // Left to itself, a trailer at rest stays at rest (its wheels' rolling friction, a little firmer).
        if (velocity.LengthSquared() < RestSpeed * RestSpeed && MathF.Abs(yawRate) < RestSpeed)
        {
            float limit = 3f * s.RollingResistance * mass * Gravity;
            var hold = velocity * (-mass / dt);
            float length = hold.Length();
            if (length > limit)
                hold *= limit / length;
            float turn = Math.Clamp(-inertia * yawRate / dt, -limit * s.Length, limit * s.Length);
            if (hold.X != 0f || hold.Y != 0f)
                _body.ApplyForce(ref hold, ref center);
            if (turn != 0f)
                _body.ApplyTorque(turn);
            return;
        }

        var axle = _body.GetWorldPoint(new Vector2(0f, s.AxleOffset));
        var axleVelocity = _body.GetLinearVelocityFromWorldPoint(axle);
        float across = axleVelocity.X * left.X + axleVelocity.Y * left.Y;
        float along = axleVelocity.X * forward.X + axleVelocity.Y * forward.Y;

        // The sideways force that would stop the axle slipping this step, limited by the tyres' grip.
        var arm = axle - center;
        float lever = arm.X * left.Y - arm.Y * left.X;
        float effectiveMass = 1f / (1f / mass + lever * lever / inertia);
        float axleLoad = mass * Gravity * (1f - s.TongueShare);
        float lateral = Math.Clamp(-effectiveMass * across / dt, -s.Grip * axleLoad, s.Grip * axleLoad);
        float rolling = -s.RollingResistance * axleLoad * Math.Clamp(along / 0.5f, -1f, 1f);
        var force = left * lateral + forward * rolling;
        if (force.X != 0f || force.Y != 0f)
            _body.ApplyForce(ref force, ref axle);
    }

    /// <summary>
    /// Couples the trailer to a towing body: moves it so the two hitch points meet and adds a revolute
    /// joint with the swing limit. Hitch points are local to each body (+Y forward).
    /// </summary>
    public RevoluteJoint Attach(Body towing, Vector2 towingHitch)
    {
        if (Hitch is not null)
            throw new InvalidOperationException("The trailer is already attached.");
        var world = _body.World ?? throw new InvalidOperationException("The trailer body is not in a world.");
        var trailerHitch = new Vector2(0f, Parameters.HitchOffset);
        var meet = towing.GetWorldPoint(towingHitch);
        var offset = meet - _body.GetWorldPoint(trailerHitch);
        _body.SetTransform(_body.Position + offset, _body.Rotation);
        _body.Awake = true;

        var joint = new RevoluteJoint(towing, _body, towingHitch, trailerHitch, false)
        {
            CollideConnected = false,
            ReferenceAngle = 0f,
            LimitEnabled = true,
        };
        float limit = Parameters.AngleLimit * MathF.PI / 180f;
        joint.SetLimits(-limit, limit);
        world.Add(joint);
        Hitch = joint;
        return joint;
    }

    public void Detach()
    {
        if (Hitch is null)
            return;
        var world = _body.World;
        if (world is not null && Hitch.World is not null)
            world.Remove(Hitch);
        Hitch = null;
        _body.Awake = true;
    }
}
