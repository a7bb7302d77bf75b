using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.BestRuns;

/// <summary>
/// A run driven on a built-in level, recorded by the park's own recorder, written to the stored text
/// and read back, then replayed by a ghost away from the lot: it must end where the car ended. Frames
/// come at uneven lengths, so the recording has to follow the fixed step, not the frames.
/// </summary>
public sealed class RunReplayTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public RunReplayTests()
    {
        _host.Store.SetString("EffectIndex", "0");
        GameBootstrap.Install(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("career:1:3", 0f)] // reverse parking in a hatchback
    [InlineData("career:3:8", 0f)] // the lorry bonus: a long, heavy vehicle of its own
    [InlineData("time:1:6", 0f)] // time mode, two bays in a row
    [InlineData("time:3:1", 0f)] // the street in the rain: the wet grip is replayed too
    [InlineData("career:3:7", 2f)] // a caravan hitched from the start: the replay tows one too; it needs a run-up to get anywhere
    public void A_replayed_run_ends_within_a_centimetre_and_half_a_degree_of_the_car(string id, float runUp)
    {
        _host.StartLevel(id);
        _host.RunFrames(3);
        _host.Press(KeyCode.Return);
        var car = ParkManager.Instance!.CurrentVehicle!;
        var start = car.transform.position;

        Drive(runUp, KeyCode.W);
        Drive(1.2f, KeyCode.W, KeyCode.D);
        Drive(1.0f, KeyCode.W, KeyCode.A);
        Drive(0.4f, KeyCode.Space);
        Drive(1.0f, KeyCode.S);
        _host.Press(KeyCode.Alpha3);
        Drive(1.4f, KeyCode.W, KeyCode.RightArrow);
        Drive(1.5f);

        var park = ParkManager.Instance!;
        Assert.False(park.GamePauseActive, $"{id}: the drive hit something; pick a path that stays clear");
        var recorder = ParkRunRecorder.Instance!;
        Assert.True(recorder.Replayable);
        // Through the stored text, as a ghost reads it on the next try.
        var run = JsonUtility.FromJson<BestRunRecord>(JsonUtility.ToJson(recorder.CurrentRun()))!;
        Assert.True(run.CanReplay(), $"{id}: the record would drive no ghost");
        var steps = RunCodec.Decode(RunCodec.Encode(recorder.Steps));
        Assert.True(System.Numerics.Vector3.Distance(start, car.transform.position) > 3f, $"{id}: the car hardly moved");

        var replay = new GhostReplay(run, car.GetComponent<VehicleController>()!.parameters, steps);
        while (!replay.Finished)
            replay.Step(0.02f);
        var (x, z, angle) = replay.Pose;
        float distance = MathF.Sqrt((x - run.EndX) * (x - run.EndX) + (z - run.EndY) * (z - run.EndY));
        float degrees = MathF.Abs(Mathf.DeltaAngle(angle * Mathf.Rad2Deg, run.EndAngle * Mathf.Rad2Deg));
        Assert.True(distance < 0.01f, $"{id}: the replay ended {distance * 100f:0.00} cm away");
        Assert.True(degrees < 0.5f, $"{id}: the replay ended {degrees:0.000}° off");

        var trailer = car.GetComponent<VehicleController>()!.attachedTrailer;
        Assert.Equal(trailer is not null, replay.Trailer is not null);
        if (trailer is not null)
        {
            var real = trailer.Dynamics.Body;
            var (tx, tz, tangle) = replay.TrailerPose;
            float trailerDistance = MathF.Sqrt((tx - real.Position.X) * (tx - real.Position.X) + (tz - real.Position.Y) * (tz - real.Position.Y));
            float trailerDegrees = MathF.Abs(Mathf.DeltaAngle(tangle * Mathf.Rad2Deg, real.Rotation * Mathf.Rad2Deg));
            Assert.True(trailerDistance < 0.01f, $"{id}: the replayed trailer ended {trailerDistance * 100f:0.00} cm away");
            Assert.True(trailerDegrees < 0.5f, $"{id}: the replayed trailer ended {trailerDegrees:0.000}° off");
            Assert.True(MathF.Abs(trailer.hitchAngle) > 2f, $"{id}: the trailer never swung, so its replay proves little");
        }
    }

    /// <summary>Holds <paramref name="keys"/> for a while at frame lengths that never match the fixed step.</summary>
    private void Drive(float seconds, params KeyCode[] keys)
    {
        foreach (var key in keys)
            _host.KeyDown(key);
        float[] frames = [1f / 60f, 1f / 37f, 1f / 144f, 1f / 50f];
        for (int i = 0; seconds > 0f; i++)
        {
            float dt = frames[i % frames.Length];
            _host.Frame(dt);
            seconds -= dt;
        }

        foreach (var key in keys)
            _host.KeyUp(key);
    }
}
