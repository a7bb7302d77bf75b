/*
 * Plays the game headless with seeded random input and checks that no logged message mentions an
 * exception and that the save still opens. One loop drives it: every 720 frames it loads a random
 * level or sandbox, and on each frame it may toggle a key, click a point or click a button before
 * the host advances. The first host writes to a SQLite store in a temporary folder and is disposed
 * before a second host starts on that folder. AllLevels supplies the launch texts the loop picks
 * from.
 */
using System.Numerics;
using LotPilot.Desktop.Sandbox;
using LotPilot.Desktop.Tests.Support;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;
using LotPilot.Vehicles;
using Xunit.Abstractions;

namespace LotPilot.Desktop.Tests.Saves;

/// <summary>
/// A seeded monkey over every scene there is: random keys, random taps and random buttons for well over
/// two minutes of game time on the real store, then a new start on the same save. Nothing may throw.
/// </summary>
public sealed class MonkeyTests : IDisposable
{
    private static readonly KeyCode[] GameKeys =
    [
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow,
        KeyCode.Space, KeyCode.L, KeyCode.H, KeyCode.C, KeyCode.T, KeyCode.K, KeyCode.V, KeyCode.B,
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Escape, KeyCode.F3, KeyCode.Return,
    ];

    private readonly TempFolder _data = new();
    private readonly ITestOutputHelper _output;

    public MonkeyTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData(11)]
    [InlineData(4242)]
    public void Random_play_over_every_scene_logs_no_exception_and_leaves_a_save_that_opens(int seed)
    {
        var levels = AllLevels();
        var thrown = new List<string>();
        var framesIn = new Dictionary<string, int>();
        // The seed feeds this generator and the host alike, so a failing case can be run again by
        // its seed.
        var random = new System.Random(seed);
        // 150 s at 60 frames a second is 9000 frames; with a new scene at frames 0, 720 and so on
        // up to 8640, that makes 13 picks.
        const int frames = 60 * 150;
        using (var host = new GameTestHost(width: 1280, height: 720, store: new SqlitePreferenceStore(_data.Path), seed: seed, rethrow: false))
        {
            // The host is told not to rethrow, so the log is where a failure shows. The sink goes
            // in before the bootstrap, so that messages logged during set-up are caught too.
            host.Runtime.Log.AddSink((level, message) =>
            {
                if (message.Contains("Exception", StringComparison.Ordinal))
                    thrown.Add(message);
            });
            GameBootstrap.Install(host.Runtime);
            SandboxScene.Register(host.Runtime);
            host.Runtime.Scenes.Register(VehicleSandbox.Scene(DesktopApp.VehicleSandboxIndex));

            for (int frame = 0; frame < frames; frame++)
            {
                // A new scene every 12 s: a level of the catalogue (through the start scene, as the game goes), or a sandbox.
                if (frame % (60 * 12) == 0)
                {
                    // The two numbers past the end of the list stand for the sandboxes:
                    // levels.Count is SandboxScene, levels.Count + 1 the vehicle sandbox.
                    int pick = random.Next(levels.Count + 2);
                    if (pick < levels.Count)
                    {
                        Assert.True(LaunchRequest.TryParse(levels[pick], out var request, out _));
                        request!.Queue();
                        host.LoadScene(GameScenes.Start);
                    }
                    else
                    {
                        host.LoadScene(pick == levels.Count ? SandboxScene.BuildIndex : DesktopApp.VehicleSandboxIndex);
                    }
                }

                // One roll chooses at most one action: 15 % toggle a key, 2 % click anywhere, 1 %
                // click a button, and the other 82 % of frames leave the input as it is.
                double roll = random.NextDouble();
                if (roll < 0.15)
                {
                    var key = GameKeys[random.Next(GameKeys.Length)];
                    // Toggling keeps a key down over many frames, until the same key is drawn
                    // again, so held throttle and steering overlap.
                    if (host.Input.State.Keys[(int)key])
                        host.KeyUp(key);
                    else
                        host.KeyDown(key);
                }
                else if (roll < 0.17)
                {
                    host.ClickAt(new Vector2(random.Next(1280), random.Next(720)));
                }
                else if (roll < 0.18)
                {
                    var buttons = EngineObject.FindObjectsOfType<Button>().Where(b => b.isActiveAndEnabled).ToList();
                    // A button without a screen rectangle is skipped. The click goes to the centre
                    // of the rectangle, as pointer input, and does not call the button directly.
                    if (buttons.Count > 0 && host.Runtime.UI.ScreenRectOf(buttons[random.Next(buttons.Count)].gameObject) is { } rect)
                        host.ClickAt(rect.center);
                }

                // Escape pauses: let go of it again soon, so that most of the run is play.
                if (host.Input.State.Keys[(int)KeyCode.Escape] && random.NextDouble() < 0.2)
                    host.KeyUp(KeyCode.Escape);
                host.Frame();
                // Read after the frame, so each frame is counted for the scene that is active at
                // its end.
                string scene = SceneManager.GetActiveScene().name;
                framesIn[scene] = framesIn.GetValueOrDefault(scene) + 1;
            }
        }

        // One fault can repeat on every frame, so the message shows at most five different texts.
        Assert.True(thrown.Count == 0, string.Join("\n\n", thrown.Distinct().Take(5)));
        _output.WriteLine($"seed {seed}: {frames / 60} s of play, in seconds per scene: {string.Join(", ", framesIn.Select(p => $"{p.Key} {p.Value / 60}"))}.");

        // A new start on what the monkey left behind.
        using var store = new SqlitePreferenceStore(_data.Path);
        // The store must open for writing and must not have moved the old file aside; otherwise
        // the start below would prove nothing about the monkey's save.
        Assert.True(store.IsSaving);
        Assert.Null(store.MovedAsidePath);
        // From here on an exception fails the test at once instead of only reaching the log.
        using var again = new GameTestHost(store: store, rethrow: true);
        GameBootstrap.Install(again.Runtime);
        Assert.True(LaunchRequest.TryParse("career:1:1", out var start, out _));
        start!.Queue();
        again.LoadScene(GameScenes.Start);
        again.RunSeconds(2f);
        Assert.NotNull(ParkManager.Instance);
    }

    /// <summary>
    /// Builds the texts LaunchRequest.TryParse takes, counting chapters and levels from 1: m = 0, c
    /// = 1, l = 6 gives "career:2:7". The order of modes must match gameModeCategory, because m
    /// indexes both.
    /// </summary>
    private static List<string> AllLevels()
    {
        var catalogue = GameContent.BuiltInCatalogue();
        var levels = new List<string> { "free" };
        string[] modes = ["career", "time"];
        for (int m = 0; m < modes.Length; m++)
        {
            var chapters = catalogue.gameModeCategory[m].chapters;
            for (int c = 0; c < chapters.Length; c++)
            {
                for (int l = 0; l < chapters[c].levels.Length; l++)
                    levels.Add($"{modes[m]}:{c + 1}:{l + 1}");
            }
        }

        return levels;
    }
}
