using System.Numerics;
using BenchmarkDotNet.Attributes;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Benchmarks;

/// <summary>
/// Traffic cars on waypoint loops, each with its own lane so they keep moving: one frame of
/// 20 ms is exactly one fixed step (drivers, vehicle forces, physics step, contacts) plus the frame's
/// updates. The target is under 0.5 ms and nothing allocated.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class VehicleStepBenchmarks
{
    private GameTestHost _host = null!;

    /// <summary>Cars on the lot; the step should cost the same per car at 200 as at 50.</summary>
    [Params(50, 200)]
    public int Vehicles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost();
        for (int i = 0; i < Vehicles; i++)
        {
            float x = (i % 10) * 40f;
            float z = (i / 10) * 40f;
            var car = new GameObject($"Traffic{i}");
            car.transform.position = new Vector3(x, 0f, z);
            car.AddComponent<Rigidbody>();
            car.AddComponent<BoxCollider>().size = new Vector3(1.75f, 1.4f, 4f);
            car.AddComponent<VehicleController>();
            var driver = car.AddComponent<TrafficDriver>();
            driver.speedLimit = 30f;
            driver.waypoints.Add(Marker(x, z + 25f));
            driver.waypoints.Add(Marker(x + 25f, z + 25f));
            driver.waypoints.Add(Marker(x + 25f, z));
            driver.waypoints.Add(Marker(x, z));
        }

        // Up to speed and round the first corners before measuring.
        _host.RunSeconds(5f, 0.02f);
    }

    private static Transform Marker(float x, float z)
    {
        var go = new GameObject("Waypoint");
        go.transform.position = new Vector3(x, 0f, z);
        return go.transform;
    }

    [Benchmark]
    public void TrafficCarsOneStep() => _host.Frame(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
