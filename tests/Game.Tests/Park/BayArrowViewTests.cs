using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Park;

/// <summary>
/// The arrow over an empty bay against the chase camera, on the first level with the real hatchback, bay
/// template and camera: a car that stops a few metres past the bay must not be hidden behind the arrow,
/// nor leave the camera inside it.
/// </summary>
public sealed class BayArrowViewTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public BayArrowViewTests()
    {
        _host.Store.SetString("EffectIndex", "1");
        _host.Store.SetString("MusicIndex", "0");
        GameBootstrap.Install(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    private ParkManager M => ParkManager.Instance!;

    // Park engaged at 10 km/h this far past the bay's middle: the car stands about half a metre further, so
    // the camera, 7.5 m behind it, hangs 2 m short of the arrow, just behind it, or inside its shaft.
    [Theory]
    [InlineData(5f)]
    [InlineData(6f)]
    [InlineData(7f)]
    public void A_car_stopped_past_the_bay_stays_in_view_of_the_chase_camera(float parkedPast)
    {
        _host.StartLevel("career:1:1");
        _host.RunFrames(3);
        _host.Click("InfoOKButton");
        _host.RunSeconds(0.6f);
        _host.Press(KeyCode.Alpha1);
        var bay = M.parkTriggerController!;
        var car = M.CurrentVehicle!;
        var controller = car.GetComponent<VehicleController>()!;
        float bayZ = bay.transform.position.Z;
        Assert.Equal(Vector3.UnitZ, car.transform.forward);

        bool arrowLedTheWay = false;
        Assert.True(_host.RunUntil(() =>
        {
            Set(KeyCode.W, controller.speed < 10f);
            if (car.transform.position.Z > bayZ - 8f && car.transform.position.Z < bayZ - 6f)
                arrowLedTheWay |= bay.ParkAreaUpArrow!.activeInHierarchy;
            return car.transform.position.Z > bayZ + parkedPast;
        }, maxFrames: 60 * 30));
        Set(KeyCode.W, false);
        Assert.True(arrowLedTheWay, "the arrow was not shown on the way to the bay");

        _host.Press(KeyCode.Alpha2);
        _host.RunSeconds(3f);
        Assert.True(controller.isStanding);
        Assert.False(bay.AnyCornerInside);
        var eye = Camera.main!.transform.position;
        var seen = car.transform.position + Vector3.UnitY;
        var inTheWay = ShownParts(bay.ParkAreaUpArrow!).Where(b => b.Crosses(eye, seen)).ToArray();
        Assert.True(inTheWay.Length == 0, $"the arrow hides the car: camera at {eye - bay.transform.position} from the bay, car {car.transform.position.Z - bayZ:0.00} m past it");
    }

    private void Set(KeyCode key, bool down)
    {
        if (down)
            _host.KeyDown(key);
        else
            _host.KeyUp(key);
    }

    /// <summary>World boxes of the arrow's drawn parts, grown by the camera's near clip distance.</summary>
    private static IEnumerable<Box> ShownParts(GameObject arrow)
    {
        foreach (var part in arrow.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!part.gameObject.activeInHierarchy || part.mesh is null)
                continue;
            var m = part.transform.localToWorldMatrix;
            var corners = part.mesh.vertices.Select(v => Vector3.Transform(v, m)).ToArray();
            var grow = new Vector3(0.1f);
            yield return new Box(corners.Aggregate(Vector3.Min) - grow, corners.Aggregate(Vector3.Max) + grow);
        }
    }

    private readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box.</summary>
        public bool Crosses(Vector3 a, Vector3 b)
        {
            float enter = 0f, leave = 1f;
            var d = b - a;
            for (int axis = 0; axis < 3; axis++)
            {
                float start = a[axis], step = d[axis], lo = Min[axis], hi = Max[axis];
                if (MathF.Abs(step) < 1e-6f)
                {
                    if (start < lo || start > hi)
                        return false;
                    continue;
                }

                float t0 = (lo - start) / step, t1 = (hi - start) / step;
                enter = MathF.Max(enter, MathF.Min(t0, t1));
                leave = MathF.Min(leave, MathF.Max(t0, t1));
                if (enter > leave)
                    return false;
            }

            return true;
        }
    }
}
