using LotPilot.Desktop.Tests.Support;
using LotPilot.Engine;
using Xunit.Abstractions;

namespace LotPilot.Desktop.Tests.Saves;

/// <summary>
/// The real program against the things that happen to a save outside the game: being killed at any moment,
/// a second copy on the same folder, a read-only or full disk. Each ends by starting the game again on
/// the same folder, as the player would.
/// </summary>
public sealed class SaveSurvivalTests : IClassFixture<SharedDisplay>, IDisposable
{
    private const string Coins = "COINS";
    private const string Starts = "AdsInterval";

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

    private ProcessResult Play(string dataDir, int frames, params string[] more)
    {
        using var game = GameProcess.Start(Display, [.. Args(dataDir, frames), .. more]);
        return game.WaitForExit();
    }

    private static string[] Args(string dataDir, int frames) => ["--data-dir", dataDir, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--ads", "never"];

    /// <summary>A player's save from an earlier session: coins and a name that no frame of play changes.</summary>
    private static void PlantProgress(string dataDir)
        => SaveFile.Write(dataDir, s =>
        {
            s.SetInt(Coins, 4321);
            s.SetString("UserName", "Ayşe");
        });

    [WindowFact]
    public void Twenty_kills_at_random_moments_leave_a_whole_store_with_nothing_gone_backwards()
    {
        var first = Play(_data.Path, 30);
        Assert.True(first.ExitCode == 0, first.ToString());
        PlantProgress(_data.Path);
        var before = SaveFile.Read(_data.Path);

        var random = new System.Random(2026);
        int advanced = 0;
        for (int kill = 0; kill < 20; kill++)
        {
            // Every other kill lands in the start-up (the store opening, the first frames); the rest in play,
            // once this run's level start has been saved, while the game goes on writing.
            bool inPlay = kill % 2 == 1;
            int delay = inPlay ? random.Next(0, 2500) : random.Next(50, 1200);
            int startsBefore = StartsSaved();
            using (var game = GameProcess.Start(Display, Args(_data.Path, 100_000)))
            {
                if (inPlay)
                {
                    var until = DateTime.UtcNow.AddSeconds(60);
                    while (StartsSaved() == startsBefore && DateTime.UtcNow < until && !game.HasExited)
                        Thread.Sleep(50);
                }

                Thread.Sleep(delay);
                Assert.False(game.HasExited, $"kill {kill}: the program ended by itself\n{game.Result}");
                game.Kill();
            }

            Assert.Equal("ok", SaveFile.IntegrityCheck(_data.Path));
            var after = SaveFile.Read(_data.Path);
            foreach (var (key, value) in before)
                Assert.True(after.ContainsKey(key), $"kill {kill} after {delay} ms lost the key {key}");
            Assert.Equal(before[Coins], after[Coins]);
            Assert.Equal(before["UserName"], after["UserName"]);
            // The catalogue is rewritten as the game goes; it must still be one whole JSON text.
            using (System.Text.Json.JsonDocument.Parse(after["LevelData"][2..]))
            {
            }

            int was = int.Parse(before[Starts][2..]), now = int.Parse(after[Starts][2..]);
            Assert.True(now >= was, $"kill {kill} after {delay} ms took the level starts from {was} back to {now}");
            if (now > was)
                advanced++;
            before = after;
        }

        Assert.Empty(Directory.GetFiles(_data.Path, "prefs.db.corrupt-*"));
        Assert.True(advanced >= 10, $"only {advanced} of 20 runs got as far as starting a level");

        int starts = SaveFile.Int(_data.Path, Starts);
        var last = Play(_data.Path, 30);
        Assert.True(last.ExitCode == 0, last.ToString());
        Assert.Equal(starts + 1, SaveFile.Int(_data.Path, Starts));
        Assert.Equal(4321, SaveFile.Int(_data.Path, Coins));
        _output.WriteLine($"20 kills survived, {advanced} of them in play; the store opened whole after each.");
    }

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

    private int StartsSaved()
    {
        try
        {
            return SaveFile.Read(_data.Path).TryGetValue(Starts, out var v) ? int.Parse(v[2..]) : 0;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return 0;
        }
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
