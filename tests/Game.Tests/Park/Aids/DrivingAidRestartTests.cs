using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Park.Aids;

/// <summary>
/// What the driving aids leave on a real save outlives the process: the reversing camera's setting, and a
/// best time set with the bird's-eye view on, which says so after a restart.
/// </summary>
public sealed class DrivingAidRestartTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lotpilot-aids-" + Guid.NewGuid().ToString("N"));

    public DrivingAidRestartTests() => Directory.CreateDirectory(_folder);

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

    /// <summary>Plays a level (the free drive unless named) on the save in the folder until the park runs, does <paramref name="play"/>, then quits.</summary>
    private void Run(Action<GameTestHost> play, string level = "free")
    {
        using var store = new SqlitePreferenceStore(_folder);
        using var host = new GameTestHost(store: store);
        GameBootstrap.Install(host.Runtime);
        host.StartLevel(level);
        Assert.True(host.RunUntil(() => ParkManager.Instance is { GameStartActive: true }, maxFrames: 30));
        host.RunFrames(2);
        play(host);
    }

    [Fact]
    public void A_mode_chosen_in_the_settings_is_the_mode_of_the_next_start()
    {
        Run(host =>
        {
            Assert.Equal(ReversingCameraMode.Automatic, ReversingCamera.Instance!.mode);
            var row = ReversingCameraChoice.Build(ParkManager.Instance!.UIPopupPrefabCreateTransform!, 0f, default, default, new System.Numerics.Vector2(900f, 80f));
            row.SetMode((int)ReversingCameraMode.Always);
            host.RunFrames(2);
            Assert.True(ReversingCamera.Instance.IsShown);
        });

        Run(host =>
        {
            Assert.Equal(ReversingCameraMode.Always, ReversingCamera.Instance!.mode);
            Assert.True(ReversingCamera.Instance.IsShown);
        });
    }

    [Fact]
    public void A_best_time_set_with_the_bird_s_eye_view_on_is_stored_as_aided()
    {
        const string level = "time:1:1";
        Run(host =>
        {
            host.Press(KeyCode.B);
            host.KeyDown(KeyCode.W);
            host.RunSeconds(0.5f);
            host.KeyUp(KeyCode.W);
            Assert.True(BirdsEyeView.Instance!.IsShown);
            ParkManager.Instance!.GameFinish(true);
            host.Frame();
            Assert.True(ParkManager.Instance.AidUsed);
            Assert.True(ParkRunRecorder.Instance!.NewBest);
        }, level);

        Run(host =>
        {
            var best = BestRunStore.Read(level);
            Assert.NotNull(best);
            Assert.True(best!.AidUsed);
            // A new park game starts unaided.
            Assert.False(ParkManager.Instance!.AidUsed);
        }, level);
    }
}
