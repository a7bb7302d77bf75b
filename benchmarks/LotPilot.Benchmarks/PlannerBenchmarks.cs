using BenchmarkDotNet.Attributes;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;
using LotPilot.Vehicles;
using LotPilot.Vehicles.Planning;

namespace LotPilot.Benchmarks;

/// <summary>
/// The auto-park's work for one bay, as the park does it: the lot painted into a grid from its
/// colliders, then the plan from the start into the bay. Three levels of different kinds: a reverse
/// bay between parked cars, a kerbside gap, and the lorry's dock. The target is 200 ms a bay.
/// </summary>
[MemoryDiagnoser]
public class PlannerBenchmarks
{
    private GameTestHost _host = null!;
    private ParkManager _park = null!;
    private VehicleController _vehicle = null!;
    private VehicleFootprint _footprint = null!;
    private Pose _start;
    private readonly List<Pose> _goals = new();

    [Params("career:1:3", "career:2:6", "career:3:8")]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost();
        GameBootstrap.Install(_host.Runtime);
        LaunchRequest.TryParse(Level, out var request, out _);
        request!.Queue();
        _host.LoadScene(GameScenes.Start);
        _host.RunFrames(3);
        _park = ParkManager.Instance!;
        _vehicle = VehicleBridge.Controller(_park.CurrentVehicle)!;
        _footprint = VehicleFootprint.Of(_vehicle.parameters);
        _start = new AutoParkPilot(_footprint, _ => null).PoseOf(_vehicle);
        AutoParkDriver.BayGoals(_park.parkTriggerController!, _footprint, _goals);
        if (!PlanOneBay().Found)
            throw new InvalidOperationException($"{Level}: no plan to measure");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public PlanResult PlanOneBay()
    {
        var grid = AutoParkDriver.BuildGrid(_park, _vehicle, _park.parkTriggerController!);
        return new ParkingPlanner(grid, _footprint).Plan(_start, _goals);
    }
}

/// <summary>
/// A frame of the park with the auto-park driving (a demonstration), on the long four-bay level so the
/// measured frames are all driving: the follower, the lever and the traffic watch; the target is no
/// allocation per frame between plans.
/// </summary>
[MemoryDiagnoser]
public class AutoParkFrameBenchmarks
{
    private GameTestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost();
        GameBootstrap.Install(_host.Runtime);
        LaunchRequest.TryParse("career:3:6", out var request, out _);
        request!.Queue();
        _host.LoadScene(GameScenes.Start);
        _host.RunFrames(3);
        new GameObject("AutoPark").AddComponent<AutoParkDriver>();
        // Past the first plan and the start: the car is on its way to the first bay.
        _host.RunSeconds(3f);
        var car = VehicleBridge.Controller(ParkManager.Instance!.CurrentVehicle);
        if (car?.autopilot is null || MathF.Abs(car.speed) < 1f)
            throw new InvalidOperationException($"the auto-park is not driving ({car?.speed:0.0} km/h)");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void DrivingFrame() => _host.Frame();
}
