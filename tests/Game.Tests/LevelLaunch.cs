using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests;

/// <summary>A quick start into a level, as `--level` makes one: the request queued, then the start scene loaded.</summary>
internal static class LevelLaunch
{
    /// <summary>Queues the level named by <paramref name="id"/> ("career:1:1", "time:3:1", "free") and loads the start scene, which opens it.</summary>
    public static void StartLevel(this GameTestHost host, string id)
    {
        Assert.True(LaunchRequest.TryParse(id, out var request, out var error), error);
        request!.Queue();
        host.LoadScene(GameScenes.Start);
    }
}
