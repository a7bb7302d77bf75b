/*
 * Covers both ways a trailer is coupled, by reversing onto it and by pressing T, and its release
 * with T. The tests place the trailer by its hitch relative to the car's, run a few frames to show
 * that it does not couple unasked, and then act through keys. The car must be the active player
 * vehicle for the keys to reach it.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Vehicles.Tests.Components;

public class TrailerComponentTests
{
    [Fact]
    public void Reversing_onto_a_trailer_hooks_it_on_and_T_lets_it_go()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car(player: true);
        // Trailer hitch 1.5 m behind the car's hitch, in line.
        float carHitch = car.HitchOffset;
        // Solved from the trailer's side: root plus its hitch offset must equal the car's hitch
        // less 1.5.
        float trailerZ = carHitch - 1.5f - TrailerParameters.Standard.HitchOffset;
        var trailer = TestVehicles.Trailer(new Vector3(0f, 0f, trailerZ));
        host.RunFrames(5);
        Assert.False(trailer.isAttached);

        // W is the throttle in whichever gear is set, so in reverse it drives the car back towards
        // the trailer.
        car.gear = VehicleGear.Reverse;
        host.KeyDown(KeyCode.W);
        Assert.True(host.RunUntil(() => trailer.isAttached, 600), "never hooked on");
        host.KeyUp(KeyCode.W);
        Assert.Same(trailer, car.attachedTrailer);
        Assert.Same(car, trailer.attachedVehicle);
        Assert.True(Vector3.Distance(car.HitchPosition, trailer.HitchPosition) < 0.05f);

        // It follows the car forward.
        car.gear = VehicleGear.Drive;
        float before = trailer.transform.position.Z;
        host.KeyDown(KeyCode.W);
        host.RunSeconds(3f);
        host.KeyUp(KeyCode.W);
        Assert.True(trailer.transform.position.Z > before + 2f, $"moved {trailer.transform.position.Z - before:0.00} m");

        host.Press(KeyCode.T);
        Assert.False(trailer.isAttached);
        Assert.Null(car.attachedTrailer);
        // The hitches are still close together after the release, so a second passes to show that
        // nearness alone does not couple them again.
        host.RunSeconds(1f);
        Assert.False(trailer.isAttached, "hooked straight back on");
    }

    /// <summary>
    /// The cases are one within reach, one too far at 2 m, and one near enough but turned 50
    /// degrees out of line.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(2f, 0f, false)]
    [InlineData(1f, 50f, false)]
    public void T_couples_a_trailer_within_reach_behind_that_would_not_hook_on_by_itself(float gap, float swing, bool couples)
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car(player: true);
        var trailer = TestVehicles.Trailer(Vector3.Zero, swing);
        // Its coupling the gap behind the car's hitch.
        var hitchAt = car.HitchPosition - new Vector3(0f, 0f, gap);
        // The trailer is turned first and then shifted by the distance its hitch is off, so the
        // gap is exact at any swing.
        trailer.transform.position += hitchAt - trailer.HitchPosition;
        host.RunFrames(5);
        Assert.False(trailer.isAttached);

        host.Press(KeyCode.T);
        host.RunFrames(3);
        Assert.Equal(couples, trailer.isAttached);
    }
}
