using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Park.Aids;

/// <summary>The reversing camera's setting outlives the process: chosen in one run on a real save, in force in the next.</summary>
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

    /// <summary>Plays the free drive on the save in the folder until the park runs, does <paramref name="play"/>, then quits.</summary>
    private void Run(Action<GameTestHost> play)
    {
        using var store = new SqlitePreferenceStore(_folder);
        using var host = new GameTestHost(store: store);
        GameBootstrap.Install(host.Runtime);
        Assert.True(LaunchRequest.TryParse("free", out var request, out _));
        request!.Queue();
        host.LoadScene(GameScenes.Start);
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
}
