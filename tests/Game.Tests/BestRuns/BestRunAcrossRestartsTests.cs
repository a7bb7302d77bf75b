using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.BestRuns;

/// <summary>
/// Best times and their ghosts on a real SQLite save: each run plays the real park, quits, and the next
/// run starts a new runtime on the same file.
/// </summary>
public sealed class BestRunAcrossRestartsTests : IDisposable
{
    private const string Level = "career:1:2";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lotpilot-bestrun-" + Guid.NewGuid().ToString("N"));

    public BestRunAcrossRestartsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // SQLite may still hold the file for a moment; the temp folder is cleaned later.
        }
    }

    private sealed class Run : IDisposable
    {
        private readonly SqlitePreferenceStore _store;

        public Run(string folder, Action<IPreferenceStore>? before = null, string level = Level)
        {
            _store = new SqlitePreferenceStore(folder);
            Host = new GameTestHost(store: _store);
            before?.Invoke(_store);
            GameBootstrap.Install(Host.Runtime);
            Host.StartLevel(level);
            // Until the car's first step: the ghost sets off with it.
            Assert.True(Host.RunUntil(() => ParkManager.Instance is { GameStartActive: true } && ParkRunRecorder.Instance!.StepCount > 0, maxFrames: 30));
        }

        public GameTestHost Host { get; }

        public ParkManager Park => ParkManager.Instance!;

        public ParkRunRecorder Recorder => ParkRunRecorder.Instance!;

        /// <summary>Drives off for a while with the clock running, then stops.</summary>
        public void Drive(float seconds)
        {
            Host.KeyDown(KeyCode.W);
            Host.RunSeconds(seconds);
            Host.KeyUp(KeyCode.W);
            Host.KeyDown(KeyCode.S);
            Host.RunSeconds(1.5f);
            Host.KeyUp(KeyCode.S);
        }

        /// <summary>Ends the level as the finish countdown does.</summary>
        public void Win()
        {
            Park.GameFinish(true);
            Assert.True(Park.GameWinActive);
            Host.Frame();
        }

        public void Dispose()
        {
            Host.Dispose();
            _store.Dispose();
        }
    }

    [Fact]
    public void A_best_time_and_its_ghost_outlive_the_restart_and_only_a_faster_win_replaces_them()
    {
        float best;
        BestRunRecord first;
        using (var run = new Run(_folder))
        {
            Assert.Null(run.Recorder.Ghost);
            run.Drive(2f);
            run.Win();
            Assert.True(run.Recorder.NewBest);
            first = run.Recorder.Best!;
            best = first.BestTime;
            Assert.True(best > 2f);
            Assert.True(first.HasGhost);
            Assert.False(first.AidUsed);
        }

        using (var run = new Run(_folder))
        {
            // The ghost of the stored best drives off with the car and stops where the best run stopped.
            var ghost = run.Recorder.Ghost;
            Assert.NotNull(ghost);
            Assert.True(run.Host.RunUntil(() => ghost.Replay!.Finished, maxFrames: 2000));
            var (x, z, angle) = ghost.Replay!.Pose;
            Assert.InRange(MathF.Sqrt((x - first.EndX) * (x - first.EndX) + (z - first.EndY) * (z - first.EndY)), 0f, 0.01f);
            Assert.InRange(MathF.Abs(Mathf.DeltaAngle(angle * Mathf.Rad2Deg, first.EndAngle * Mathf.Rad2Deg)), 0f, 0.5f);
            Assert.InRange(ghost.transform.position.X, x - 0.01f, x + 0.01f);

            // Slower than the best: the level is won but the best stays.
            run.Drive(3f);
            run.Win();
            Assert.False(run.Recorder.NewBest);
            Assert.Equal(best, run.Recorder.Best!.BestTime);
        }

        using (var run = new Run(_folder))
        {
            Assert.Equal(best, BestRunStore.Read(Level)!.BestTime);
            Assert.NotNull(run.Recorder.Ghost);
            run.Drive(0.3f);
            run.Recorder.MarkAidUsed();
            run.Win();
            Assert.True(run.Recorder.NewBest);
            Assert.True(run.Recorder.Best!.BestTime < best);
        }

        using (var run = new Run(_folder))
        {
            var stored = BestRunStore.Read(Level)!;
            Assert.True(stored.BestTime < best);
            Assert.True(stored.AidUsed);
        }
    }

    [Fact]
    public void A_best_run_that_towed_a_caravan_brings_back_a_ghost_that_tows_one()
    {
        const string caravan = "career:3:7";
        BestRunRecord first;
        using (var run = new Run(_folder, level: caravan))
        {
            run.Drive(2.5f);
            run.Win();
            first = run.Recorder.Best!;
            Assert.True(first.HasGhost);
            Assert.Equal("CarTrailer", first.Trailer);
        }

        using (var run = new Run(_folder, level: caravan))
        {
            var ghost = run.Recorder.Ghost;
            Assert.NotNull(ghost);
            Assert.True(run.Host.RunUntil(() => ghost.Replay!.Finished, maxFrames: 2000));
            Assert.NotNull(ghost.Replay!.Trailer);
            Assert.NotNull(ghost.TrailerLooks);
            Assert.True(ghost.TrailerLooks.GetComponentsInChildren<MeshRenderer>().Length > 0);
            var (x, z, _) = ghost.Replay.Pose;
            Assert.InRange(MathF.Sqrt((x - first.EndX) * (x - first.EndX) + (z - first.EndY) * (z - first.EndY)), 0f, 0.01f);
            // The ghost trailer trails the ghost car at the hitch.
            var (tx, tz, _) = ghost.Replay.TrailerPose;
            float apart = MathF.Sqrt((tx - x) * (tx - x) + (tz - z) * (tz - z));
            Assert.InRange(apart, 3f, 8f);
        }
    }

    [Theory]
    [InlineData("{\"BestTime\":", "")] // a record cut short
    [InlineData("{\"BestTime\":12,\"HasGhost\":true,\"Vehicle\":\"Vehicle/Nothing\",\"StepCount\":3}", "1.AAAA")] // a ghost of no vehicle, damaged steps
    [InlineData("{\"BestTime\":12,\"HasGhost\":true,\"StepCount\":50}", "not a run")]
    [InlineData("{\"BestTime\":12,\"HasGhost\":true,\"Vehicle\":\"Vehicle/Hatchback\",\"Mass\":-1,\"Inertia\":2000,\"StepCount\":1}", "one step")] // sound steps, but no body has a negative mass
    public void A_damaged_best_run_drives_no_ghost_and_a_win_writes_a_sound_one(string record, string steps)
    {
        using var run = new Run(_folder, store =>
        {
            store.SetString(BestRunStore.RecordKey(Level), record);
            store.SetString(BestRunStore.StepsKey(Level), steps == "one step" ? RunCodec.Encode([default(RunStep)]) : steps);
        });
        Assert.Null(run.Recorder.Ghost);
        run.Drive(1f);
        run.Win();
        Assert.True(BestRunStore.Read(Level)!.HasGhost);
    }

    [Fact]
    public void With_the_ghost_switched_off_no_ghost_drives()
    {
        using (var run = new Run(_folder))
        {
            run.Drive(1f);
            run.Win();
        }

        using (var run = new Run(_folder, store => store.SetString(AccessibilitySettings.Ghost.Key, "0")))
        {
            run.Host.RunFrames(10);
            Assert.Null(run.Recorder.Ghost);
        }
    }
}
