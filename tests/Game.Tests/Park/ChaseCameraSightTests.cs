using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Park;

/// <summary>
/// The chase camera against the courtyard's scenery, with the real lot, hatchback and camera: a car with
/// its back to a building or beside a tree keeps the camera out of them and in sight of the car; in the
/// open the camera stays where it always was.
/// </summary>
public sealed class ChaseCameraSightTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public ChaseCameraSightTests()
    {
        _host.Store.SetString("EffectIndex", "1");
        _host.Store.SetString("MusicIndex", "0");
        GameBootstrap.Install(_host.Runtime);
        _host.StartLevel("career:1:1");
        _host.RunFrames(3);
        _host.Click("InfoOKButton");
        _host.RunSeconds(0.6f);
        Assert.NotNull(GameObject.Find("CourtyardLot"));
    }

    public void Dispose() => _host.Dispose();

    private static ParkManager M => ParkManager.Instance!;

    private static VehicleCamera Chase => (VehicleCamera)M.carCamera!;

    private static GameObject Car => M.CurrentVehicle!;

    private static Vector3 Pivot => Car.transform.position + new Vector3(0f, Chase.sightHeight, 0f);

    // Reversed into a west bay against the brick block; nose to the island tree from the west aisle; in the
    // north-west corner, backed up to the north block with the west block beside.
    [Theory]
    [InlineData(-13.1f, 3f, 90f)]
    [InlineData(-4.5f, 3f, -90f)]
    [InlineData(-12.5f, 26.5f, 180f)]
    public void A_car_backed_up_to_scenery_keeps_the_camera_out_of_it_and_in_sight(float x, float z, float yaw)
    {
        Place(new Vector3(x, 0f, z), yaw);
        var blockers = Chase.blockers!;
        var wanted = Pivot + Wanted();
        Assert.True(blockers.ClearDistance(Pivot, wanted, 0f) < Vector3.Distance(Pivot, wanted) - 0.5f, "the scenery is not in the camera's usual place");

        _host.RunSeconds(1f);
        var eye = Chase.transform.position;
        Assert.True(Chase.IsHeldIn);
        Assert.True(Vector3.Distance(eye, Pivot) >= Chase.minDistance - 0.01f, $"camera {Vector3.Distance(eye, Pivot):0.00} m from the car");
        foreach (var seen in new[] { Pivot, Car.transform.position + new Vector3(0f, Chase.lookHeight, 0f) })
            Assert.Equal(Vector3.Distance(eye, seen), blockers.ClearDistance(seen, eye, 0f), 3);
        Assert.True(Vector3.Dot(Chase.transform.forward, Vector3.Normalize(Car.transform.position - eye)) > 0.9f, "the camera does not look at the car");
    }

    [Fact]
    public void In_the_open_the_camera_sits_where_it_always_did_and_eases_back_there_after_a_wall()
    {
        var open = new Vector3(5f, 0f, -12f);
        Place(open, 0f);
        _host.RunSeconds(0.5f);
        Assert.False(Chase.IsHeldIn);
        AssertNear(Pivot + Wanted(), Chase.transform.position);

        Place(new Vector3(-13.1f, 0f, 3f), 90f);
        _host.RunFrames(2);
        Assert.True(Chase.IsHeldIn);

        // Pulling away at 6 m/s: once the block is behind the camera's usual place the camera eases out,
        // never more than a small step in a frame, and all the way.
        var last = Vector3.Distance(Chase.transform.position, Pivot);
        float worstStep = 0f;
        for (int i = 0; i < 90; i++)
        {
            Car.transform.position += new Vector3(0.1f, 0f, 0f);
            _host.Frame();
            float now = Vector3.Distance(Chase.transform.position, Pivot);
            worstStep = MathF.Max(worstStep, MathF.Abs(now - last));
            last = now;
        }

        var clear = Pivot + Wanted();
        Assert.Equal(Vector3.Distance(Pivot, clear), Chase.blockers!.ClearDistance(Pivot, clear, Chase.sightMargin), 3);
        Assert.True(Chase.IsHeldIn, "the camera jumped back out at once");
        Assert.True(worstStep < 0.3f, $"a frame moved the camera {worstStep:0.00} m");
        _host.RunSeconds(6f);
        Assert.False(Chase.IsHeldIn);
        AssertNear(Pivot + Wanted(), Chase.transform.position);
    }

    [Fact]
    public void Sliding_along_the_brick_block_moves_the_camera_smoothly_and_never_into_it()
    {
        Place(new Vector3(-13.1f, 0f, -12f), 90f);
        _host.RunSeconds(0.5f);
        var blockers = Chase.blockers!;
        float last = Vector3.Distance(Chase.transform.position, Pivot);
        float worstStep = 0f;
        for (float z = -12f; z < 20f; z += 0.1f)
        {
            Car.transform.position = new Vector3(-13.1f, 0f, z);
            _host.Frame();
            var eye = Chase.transform.position;
            Assert.Equal(Vector3.Distance(eye, Pivot), blockers.ClearDistance(Pivot, eye, 0f), 3);
            float now = Vector3.Distance(eye, Pivot);
            worstStep = MathF.Max(worstStep, MathF.Abs(now - last));
            last = now;
        }

        Assert.True(worstStep < 0.05f, $"the camera's distance jumped {worstStep:0.000} m in a frame");
    }

    private void Place(Vector3 position, float yaw, bool snap = true)
    {
        Car.transform.position = position;
        Car.transform.rotation = VectorMath.Euler(0f, yaw, 0f);
        if (Car.GetComponent<Rigidbody>() is { } body)
            body.velocity = Vector3.Zero;
        if (snap)
            Chase.Snap();
        _host.Frame();
    }

    /// <summary>The camera's place in the open, from the car's roof.</summary>
    private static Vector3 Wanted()
    {
        var back = -Car.transform.forward;
        return back * Chase.distance + new Vector3(0f, Chase.height - Chase.sightHeight, 0f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"camera at {actual}, expected {expected}");
}
