using BenchmarkDotNet.Attributes;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;
using LotPilot.Vehicles;

namespace LotPilot.Benchmarks;

/// <summary>
/// A park frame on a real level while the run is recorded and the ghost of a stored best replays
/// beside the car: the target is no allocation per frame. Beside it, what storing a minute of
/// driving costs, and how long a replay of it takes away from the lot.
/// </summary>
[MemoryDiagnoser]
public class RunRecordingBenchmarks
{
    private const string Level = "career:1:2";
    private GameTestHost _host = null!;
    private RunStep[] _minute = [];
    private string _minuteText = "";
    private BestRunRecord _record = new();
    private VehicleParameters _parameters = VehicleParameters.Hatchback;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost();
        GameBootstrap.Install(_host.Runtime);
        // A minute of driving as keys make it: the gas pressed in, the wheel swung to and fro.
        _minute = new RunStep[3000];
        float steer = 0f;
        for (int i = 0; i < _minute.Length; i++)
        {
            float target = i / 150 % 2 == 0 ? 1f : -1f;
            steer = VehicleControls.SmoothSteer(steer, i % 1000 < 900 ? target : 0f, 1f / 60f);
            _minute[i] = new RunStep(MathF.Min(1f, i / 60f) * 0.5f, i % 700 > 650 ? 1f : 0f, steer, 0f, VehicleGear.Drive, true, true, false);
        }

        _minuteText = RunCodec.Encode(_minute);
        _record = new BestRunRecord
        {
            BestTime = 30f,
            HasGhost = true,
            Vehicle = "Vehicle/" + VehicleCatalogue.VehiclesArray()[0],
            Mass = 1300f,
            Inertia = 2200f,
            TopSpeed = 120f,
            FinalDrive = 3.4f,
            ClutchInertia = 0.2f,
            BrakeTorque = 2000f,
            StepCount = RunCodec.MaxSteps,
        };
        var idle = new RunStep[RunCodec.MaxSteps];
        Array.Fill(idle, new RunStep(0f, 0f, 0f, 0f, VehicleGear.Park, true, true, false));
        _host.Store.SetString(BestRunStore.RecordKey(Level), JsonUtility.ToJson(_record));
        _host.Store.SetString(BestRunStore.StepsKey(Level), RunCodec.Encode(idle));
        Assert(LaunchRequest.TryParse(Level, out var request, out _));
        request!.Queue();
        _host.LoadScene(GameScenes.Start);
        _host.RunSeconds(3f);
        Assert(ParkRunRecorder.Instance?.Ghost is not null);
        _parameters = ParkManager.Instance!.CurrentVehicle!.GetComponent<VehicleController>()!.parameters;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ParkFrameRecordingWithGhost() => _host.Frame();

    [Benchmark]
    public int EncodeMinute() => RunCodec.Encode(_minute).Length;

    [Benchmark]
    public int DecodeMinute() => RunCodec.Decode(_minuteText).Length;

    [Benchmark]
    public float ReplayMinute()
    {
        var replay = new GhostReplay(_record, _parameters, _minute);
        while (!replay.Finished)
            replay.Step(0.02f);
        return replay.Pose.X;
    }

    /// <summary>The stored size of a minute of driving, in characters (printed by the benchmark's setup check).</summary>
    public int MinuteCharacters => _minuteText.Length;

    private static void Assert(bool condition)
    {
        if (!condition)
            throw new InvalidOperationException("The benchmark's park did not come up as expected.");
    }
}
