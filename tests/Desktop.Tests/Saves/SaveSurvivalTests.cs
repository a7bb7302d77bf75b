using LotPilot.Desktop.Tests.Support;
using LotPilot.Engine;
using Xunit.Abstractions;

namespace LotPilot.Desktop.Tests.Saves;

/// <summary>
/// The real program against the things that happen to a save outside the game: a second copy on the same
/// folder, a read-only or full disk. Each ends by starting the game again on the same folder, as the
/// player would.
/// </summary>
public sealed class SaveSurvivalTests : IClassFixture<SharedDisplay>, IDisposable
{
    internal const string Coins = "COINS";
    internal const string Starts = "AdsInterval";

    private readonly SharedDisplay _display;
    private readonly ITestOutputHelper _output;
    private readonly TempFolder _data = new();

    public SaveSurvivalTests(SharedDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    public void Dispose() => _data.Dispose();

    private string Display => _display.Display ?? throw new InvalidOperationException("no X server could be started");

    internal static ProcessResult Play(string display, string dataDir, int frames, params string[] more)
    {
        using var game = GameProcess.Start(display, [.. Args(dataDir, frames), .. more]);
        return game.WaitForExit();
    }

    private ProcessResult Play(string dataDir, int frames, params string[] more)
    {
        return Play(Display, dataDir, frames, more);
    }

    /// <summary>A quick start into career level 1, so that every run that gets far enough counts a level start.</summary>
    internal static string[] Args(string dataDir, int frames)
        => ["--data-dir", dataDir, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--ads", "never", "--level", "career:1:1"];

    /// <summary>A player's save from an earlier session: coins and a name that no frame of play changes.</summary>
    internal static void PlantProgress(string dataDir)
        => SaveFile.Write(dataDir, s =>
        {
            s.SetInt(Coins, 4321);
            s.SetString("UserName", "Ayşe");
        });

    [WindowFact]
    public void A_second_copy_on_the_same_folder_says_so_exits_and_writes_nothing()
    {
        using (var running = GameProcess.Start(Display, Args(_data.Path, 600)))
        {
            string log = _data.File(DesktopApp.LogFileName);
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("LotPilot running", StringComparison.Ordinal)) && DateTime.UtcNow < until)
                Thread.Sleep(50);

            var second = Play(_data.Path, 30);
            Assert.Equal(DesktopApp.AnotherCopyExitCode, second.ExitCode);
            Assert.Contains("another copy of LotPilot is using the data folder", second.Error, StringComparison.Ordinal);

            var first = running.WaitForExit();
            Assert.True(first.ExitCode == 0, first.ToString());
        }

        // Only the first copy counted its level start; and its lock went with it.
        Assert.Equal(1, SaveFile.Int(_data.Path, Starts));
        var third = Play(_data.Path, 30);
        Assert.True(third.ExitCode == 0, third.ToString());
        Assert.Equal(2, SaveFile.Int(_data.Path, Starts));
    }

    [WindowFact]
    public void Eight_first_starts_at_once_leave_one_game_per_moment_and_one_whole_store()
    {
        var games = Enumerable.Range(0, 8).Select(_ => GameProcess.Start(Display, Args(_data.Path, 45))).ToList();
        var results = games.Select(g => g.WaitForExit()).ToList();
        games.ForEach(g => g.Dispose());

        foreach (var r in results)
        {
            Assert.True(r.ExitCode is 0 or DesktopApp.AnotherCopyExitCode, r.ToString());
            Assert.DoesNotContain("already exists", r.Output + r.Error, StringComparison.Ordinal);
        }

        int played = results.Count(r => r.ExitCode == 0);
        Assert.True(played >= 1);
        Assert.Equal("ok", SaveFile.IntegrityCheck(_data.Path));
        Assert.Equal(played, SaveFile.Int(_data.Path, Starts));
    }

    [SmallDiskFact]
    public void A_read_only_save_is_played_unsaved_with_a_notice_and_is_intact_afterwards()
    {
        using var disk = SmallDisk.Mount(4096);
        string data = Path.Combine(disk.Path, "data");
        Assert.Equal(0, Play(data, 30).ExitCode);
        PlantProgress(data);
        var saved = SaveFile.Read(data);

        disk.ReadOnly(true);
        string shot = _data.File("read-only.png");
        var run = Play(data, 90, "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("cannot be written", run.Error, StringComparison.Ordinal);
        Assert.Contains("the save was read", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", run.Error, StringComparison.Ordinal);
        Assert.True(NoticeShown(shot), "no notice on screen while nothing is saved");

        disk.ReadOnly(false);
        Assert.Equal(saved, SaveFile.Read(data));
        string again = _data.File("writable.png");
        var resumed = Play(data, 90, "--screenshot", again);
        Assert.True(resumed.ExitCode == 0, resumed.ToString());
        Assert.False(NoticeShown(again), "the notice stayed with saving working again");
        Assert.Equal(int.Parse(saved[Starts][2..]) + 1, SaveFile.Int(data, Starts));
    }

    [SmallDiskFact]
    public void A_full_disk_is_reported_once_never_crashes_and_saving_resumes_when_there_is_room()
    {
        // At the very first start, with no room even for the store, the log or the analytics file.
        using (var tiny = SmallDisk.Mount(24))
        {
            var first = Play(Path.Combine(tiny.Path, "data"), 120);
            Assert.True(first.ExitCode == 0, first.ToString());
            Assert.DoesNotContain("Unhandled", first.Error, StringComparison.Ordinal);
        }

        // A save that fills up in play: the writes of the session fail, once reported, and the rest stays.
        using var disk = SmallDisk.Mount(2048);
        string data = Path.Combine(disk.Path, "data");
        Assert.Equal(0, Play(data, 30).ExitCode);
        PlantProgress(data);
        var saved = SaveFile.Read(data);
        string filler = disk.Fill();

        string shot = _data.File("full.png");
        var full = Play(data, 240, "--screenshot", shot);
        Assert.True(full.ExitCode == 0, full.ToString());
        Assert.DoesNotContain("Unhandled", full.Error, StringComparison.Ordinal);
        int paused = full.Error.Split('\n').Count(l => l.Contains("Saving paused", StringComparison.Ordinal));
        Assert.True(paused == 1, $"'Saving paused' reported {paused} times\n{full}");
        Assert.True(NoticeShown(shot), "no notice on screen while nothing is saved");

        File.Delete(filler);
        Assert.Equal("ok", SaveFile.IntegrityCheck(data));
        Assert.Equal(saved[Coins], SaveFile.Read(data)[Coins]);
        var roomy = Play(data, 30);
        Assert.True(roomy.ExitCode == 0, roomy.ToString());
        Assert.DoesNotContain("Saving paused", roomy.Error, StringComparison.Ordinal);
        Assert.True(SaveFile.Int(data, Starts) > int.Parse(saved[Starts][2..]));
    }

    /// <summary>The notice is a dark red band at the bottom centre of the window.</summary>
    private static bool NoticeShown(string shot)
    {
        var png = PngImage.Load(shot);
        int red = 0;
        for (int x = png.Width / 2 - 200; x < png.Width / 2 + 200; x += 4)
        {
            for (int y = png.Height - 60; y < png.Height - 20; y += 4)
            {
                var (r, g, b) = png[x, y];
                if (r > 110 && r < 170 && g < 50 && b < 50)
                    red++;
            }
        }

        return red > 200;
    }
}
