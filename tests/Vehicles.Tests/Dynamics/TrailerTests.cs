/*
 * Tows, jackknifes and releases a trailer behind the hatchback on the headless rig. Towing builds
 * both bodies in the rig's world and hooks them together, and the tests then advance the pair
 * through Step, which keeps trailer and rig in a fixed order. Results are read from the hitch
 * angle, the trailer body's motion and the vehicle's speed.
 */
using LotPilot.Vehicles;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace LotPilot.Vehicles.Tests.Dynamics;

public class TrailerTests
{
    /// <summary>The hatchback with the standard trailer hooked on behind it, both facing +Y.</summary>
    private static (HandlingRig Rig, TrailerDynamics Trailer) Towing()
    {
        var rig = new HandlingRig(VehicleParameters.Hatchback);
        var parameters = TrailerParameters.Standard;
        // The body starts 0.3 m off the car's line, so Attach has to bring the hitches together
        // and cannot pass by lucky placement.
        var body = rig.World.CreateBody(new Vector2(0.3f, -6f), 0f, BodyType.Dynamic);
        // The fixture takes a density, so mass is divided by area to give the body exactly the
        // mass in the parameters.
        body.CreateRectangle(parameters.Width, parameters.Length, parameters.Mass / (parameters.Width * parameters.Length), Vector2.Zero);
        var trailer = new TrailerDynamics(body, parameters);
        float hitch = -(VehicleParameters.Hatchback.Length / 2f + 0.35f);
        trailer.Attach(rig.Body, new Vector2(0f, hitch));
        return (rig, trailer);
    }

    private static void Step(HandlingRig rig, TrailerDynamics trailer)
    {
        // Both steps are needed for each tick, and both bodies live in the rig's world.
        trailer.Step(HandlingRig.StepTime);
        rig.Step();
    }

    [Fact]
    public void Attaching_brings_the_hitches_together_and_the_trailer_follows_at_30_without_oscillating()
    {
        var (rig, trailer) = Towing();
        // This -2.35 must equal the hitch position that Towing computes, half the hatchback's
        // length plus 0.35.
        var hitchOnCar = rig.Body.GetWorldPoint(new Vector2(0f, -2.35f));
        var hitchOnTrailer = trailer.Body.GetWorldPoint(new Vector2(0f, trailer.Parameters.HitchOffset));
        Assert.True((hitchOnCar - hitchOnTrailer).Length() < 1e-3f);

        // Up to 30 km/h, a quick lane change, then straight on.
        for (int i = 0; i < 1000; i++)
        {
            rig.HoldSpeed(30f);
            // Steps 400 to 424 steer one way and 425 to 449 the other, which leaves 550 straight
            // steps for the swing to die down before it is measured.
            rig.Vehicle.Steer = i is >= 400 and < 425 ? 0.6f : i is >= 425 and < 450 ? -0.6f : 0f;
            Step(rig, trailer);
        }

        Assert.InRange(rig.Vehicle.Speed, 27f, 33f);
        float swing = 0f;
        for (int i = 0; i < 150; i++)
        {
            rig.HoldSpeed(30f);
            Step(rig, trailer);
            swing = MathF.Max(swing, MathF.Abs(trailer.HitchAngle));
        }

        Assert.True(swing < 1f, $"trailer still swings {swing:0.00}°");
        // 30 km/h is 8.3 m/s, so a trailer above 7 m/s is really being towed along and not just
        // hanging straight.
        Assert.True(trailer.Body.LinearVelocity.Length() > 7f);
    }

    [Fact]
    public void Reversing_carelessly_jackknifes_against_the_swing_limit()
    {
        var (rig, trailer) = Towing();
        rig.Vehicle.Gear = VehicleGear.Reverse;
        rig.Vehicle.Throttle = 1f;
        rig.Vehicle.Steer = 0.6f;
        float worst = 0f;
        for (int i = 0; i < 600; i++)
        {
            Step(rig, trailer);
            worst = MathF.Max(worst, MathF.Abs(trailer.HitchAngle));
        }

        Assert.True(rig.Vehicle.Direction < 0);
        // The swing must come within 3° of the limit and must not pass it by more than 3°, so the
        // test fails both when the trailer never folds and when the stop gives way.
        Assert.True(worst > trailer.Parameters.AngleLimit - 3f, $"worst swing {worst:0.0}°");
        Assert.True(worst < trailer.Parameters.AngleLimit + 3f, $"the limit held: {worst:0.0}°");
    }

    [Fact]
    public void A_detached_trailer_rolls_to_rest_and_stays_there()
    {
        var (rig, trailer) = Towing();
        for (int i = 0; i < 200; i++)
        {
            rig.HoldSpeed(20f);
            Step(rig, trailer);
        }

        trailer.Detach();
        Assert.Null(trailer.Hitch);
        rig.Vehicle.Brake = 1f;
        // The trailer is still stepped after Detach, so its Step has to work without a hitch.
        // These 2500 steps let it roll out, and the 500 after them must not move it by a
        // centimetre.
        for (int i = 0; i < 2500; i++)
            Step(rig, trailer);
        var rest = trailer.Body.Position;
        for (int i = 0; i < 500; i++)
            Step(rig, trailer);
        Assert.True((trailer.Body.Position - rest).Length() < 0.01f);
    }
}
