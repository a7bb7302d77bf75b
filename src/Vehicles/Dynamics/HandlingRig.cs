using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace LotPilot.Vehicles;

/// <summary>
/// One vehicle alone on an empty lot, stepped at the game's fixed step: the headless test bench the
/// handling tests and the vehicle sheet share.
/// </summary>
public sealed class HandlingRig
{
    public const float StepTime = 0.02f;

    public HandlingRig(VehicleParameters parameters, VehicleBehavior? behavior = null, World? world = null, Vector2 position = default, float rotation = 0f)
    {
        World = world ?? new World(Vector2.Zero);
        Body = World.CreateBody(position, rotation, BodyType.Dynamic);
        Body.CreateRectangle(parameters.Width, parameters.Length, parameters.Mass / (parameters.Width * parameters.Length), Vector2.Zero);
        Vehicle = new VehicleDynamics(Body, parameters) { Behavior = behavior ?? VehicleBehavior.Neutral };
    }

    public World World { get; }
    public Body Body { get; }
    public VehicleDynamics Vehicle { get; }

    /// <summary>Simulated seconds so far.</summary>
    public float Time { get; private set; }

    /// <summary>Distance travelled by the centre of mass, summed step by step.</summary>
    public float Odometer { get; private set; }

    public Vector2 Position => Body.WorldCenter;

    /// <summary>Heading in degrees, positive to the right (the game's yaw).</summary>
    public float Heading => -Body.Rotation * 180f / MathF.PI;

    /// <summary>One fixed step: vehicle forces, then the physics world.</summary>
    public void Step()
    {
        var before = Body.WorldCenter;
        Vehicle.Step(StepTime);
        World.Step(StepTime);
        Odometer += (Body.WorldCenter - before).Length();
        Time += StepTime;
    }

    public void Run(float seconds)
    {
        int steps = (int)MathF.Round(seconds / StepTime);
        for (int i = 0; i < steps; i++)
            Step();
    }

    /// <summary>Steps until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<HandlingRig, bool> condition, float maxSeconds)
    {
        int steps = (int)MathF.Round(maxSeconds / StepTime);
        for (int i = 0; i < steps; i++)
        {
            if (condition(this))
                return true;
            Step();
        }

        return condition(this);
    }

    /// <summary>Sets the pedals for one step to hold a forward speed, as a gentle driver would.</summary>
    public void HoldSpeed(float kmh)
    {
        float error = (kmh - Vehicle.Speed) / 3.6f;
        Vehicle.Throttle = Math.Clamp(error * 0.6f, 0f, 1f);
        Vehicle.Brake = Math.Clamp(-error * 0.6f, 0f, 1f);
    }

    /// <summary>Puts the vehicle in motion straight ahead at a speed, as if it had been driving.</summary>
    public void Launch(float kmh)
    {
        float rot = Body.Rotation;
        Body.LinearVelocity = new Vector2(-MathF.Sin(rot), MathF.Cos(rot)) * (kmh / 3.6f);
        Body.AngularVelocity = 0f;
    }

    /// <summary>World position of a wheel centre.</summary>
    public Vector2 WheelPoint(int wheel)
    {
        var p = Vehicle.WheelPosition(wheel);
        return Body.GetWorldPoint(new Vector2(p.X, p.Y));
    }
}
