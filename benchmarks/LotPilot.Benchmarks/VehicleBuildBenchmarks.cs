using System.Numerics;
using BenchmarkDotNet.Attributes;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;

namespace LotPilot.Benchmarks;

/// <summary>
/// What showing a vehicle costs once its meshes are made: placing its template (what the garage does at
/// every arrow press on a low-memory device, and the park at every level start) and building the display
/// model the menu's vehicle picture is drawn from. Both include the frame that destroys the result again.
/// </summary>
[MemoryDiagnoser]
public class VehicleBuildBenchmarks
{
    private GameTestHost _host = null!;
    private Template _template = null!;
    private VehicleDefinition _definition = null!;
    private Transform _studio = null!;

    [Params("Hatchback", "Police", "Supercar")]
    public string Vehicle { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost();
        VehicleTemplates.Register(_host.Runtime.Resources);
        _template = Resources.Load(VehicleCatalogue.PathPrefix + Vehicle)!;
        _definition = VehicleCatalogue.FindVehicle(Vehicle)!;
        _studio = new GameObject("Studio").transform;
        // The first build makes and caches the meshes, and the first placing writes the vehicle's record.
        PlaceTemplate();
        DisplayModel();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PlaceTemplate()
    {
        EngineObject.Destroy(EngineObject.Instantiate(_template, Vector3.Zero, Quaternion.Identity));
        _host.Frame();
    }

    [Benchmark]
    public void DisplayModel()
    {
        EngineObject.Destroy(VehicleBuilder.BuildDisplayModel(_definition, _studio));
        _host.Frame();
    }
}
