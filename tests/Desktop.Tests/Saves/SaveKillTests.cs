/*
 * Starts the real game twenty times on one data folder, kills it after a random delay and checks
 * the save file after each kill. The folder is first prepared by one clean run and planted
 * progress, and each round is then compared with the state the round before left. Even rounds kill
 * during start-up, odd rounds after StartsSaved shows a new level start. A last clean run proves
 * that the store still counts and keeps its values.
 */
using LotPilot.Desktop.Tests.Support;
using Xunit.Abstractions;
using static LotPilot.Desktop.Tests.Saves.SaveSurvivalTests;

namespace LotPilot.Desktop.Tests.Saves;

/// <summary>The real program killed at random moments, again and again, on one data folder; then started once more.</summary>
public sealed class SaveKillTests : IClassFixture<SharedDisplay>, IDisposable
{
    private readonly SharedDisplay _display;
    private readonly ITestOutputHelper _output;
    private readonly TempFolder _data = new();

    public SaveKillTests(SharedDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    public void Dispose() => _data.Dispose();

    private string Display => _display.Display ?? throw new InvalidOperationException("no X server could be started");

    private ProcessResult Play(string dataDir, int frames) => SaveSurvivalTests.Play(Display, dataDir, frames);

    [WindowFact]
    public void Twenty_kills_at_random_moments_leave_a_whole_store_with_nothing_gone_backwards()
    {
        // A clean run comes first, so that the store and its rows exist before progress is planted
        // and the baseline is read.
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
            // Play kills come 0 to 2499 ms after the new start is seen, start-up kills 50 to 1199
            // ms after the process is launched.
            int delay = inPlay ? random.Next(0, 2500) : random.Next(50, 1200);
            int startsBefore = StartsSaved();
            using (var game = GameProcess.Start(Display, Args(_data.Path, 100_000)))
            {
                if (inPlay)
                {
                    // The deadline and the exit check keep a game that never saves a start from
                    // hanging the test.
                    var until = DateTime.UtcNow.AddSeconds(60);
                    while (StartsSaved() == startsBefore && DateTime.UtcNow < until && !game.HasExited)
                        Thread.Sleep(50);
                }

                Thread.Sleep(delay);
                // A game that ended by itself would make the kill meaningless; 100 000 frames are
                // asked for so that it is still running here.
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

            // Values read back as "kind:value", so the first two characters are cut off before
            // parsing.
            int was = int.Parse(before[Starts][2..]), now = int.Parse(after[Starts][2..]);
            Assert.True(now >= was, $"kill {kill} after {delay} ms took the level starts from {was} back to {now}");
            if (now > was)
                advanced++;
            // Moving the baseline on means that progress saved before one kill must also survive
            // the next.
            before = after;
        }

        Assert.Empty(Directory.GetFiles(_data.Path, "prefs.db.corrupt-*"));
        // The ten odd rounds wait for a saved start, so they alone can reach this number; start-up
        // kills may add to it.
        Assert.True(advanced >= 10, $"only {advanced} of 20 runs got as far as starting a level");

        int starts = SaveFile.Int(_data.Path, Starts);
        var last = Play(_data.Path, 30);
        Assert.True(last.ExitCode == 0, last.ToString());
        Assert.Equal(starts + 1, SaveFile.Int(_data.Path, Starts));
        Assert.Equal(4321, SaveFile.Int(_data.Path, Coins));
        _output.WriteLine($"20 kills survived, {advanced} of them in play; the store opened whole after each.");
    }

    /// <summary>
    /// Reads the rows directly, not with SaveFile.Int, which would open a second
    /// SqlitePreferenceStore on the folder the running game uses. A missing key counts as 0.
    /// </summary>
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
}
