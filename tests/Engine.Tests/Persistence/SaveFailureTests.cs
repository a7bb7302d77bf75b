/*
 * Puts the save store, the data folder lock and the log file into the failures a player's machine
 * can cause, and checks that they recover and report instead of blocking or throwing. Each test
 * works in its own temporary folder; a second SQLite connection or a folder in place of a file
 * plays the obstacle. The store and the log writer read their time from _now, so waiting for a
 * retry means advancing that field. Log lines are looked up in the shared Runtime, which must
 * exist before the objects under test.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace LotPilot.Engine.Tests.Persistence;

/// <summary>What the save does when the disk or another program gets in its way: it waits for nobody and gives up nothing.</summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Runtime _runtime = new();
    /// <summary>
    /// Time in seconds, moved by hand. The lambdas passed to the store and the log writer read the
    /// field at each call, so a change is seen at once.
    /// </summary>
    private double _now;

    public void Dispose()
    {
        _runtime.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Returns a count, not just whether a line exists, so that a message repeated on each retry is
    /// noticed.
    /// </summary>
    private int LogLines(string fragment) => _runtime.Log.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void A_store_locked_by_another_program_neither_blocks_nor_floods_and_saves_once_the_lock_is_gone()
    {
        // Closed before the lock is taken, so the file and the prefs table the UPDATE needs
        // already exist.
        using (var first = new SqlitePreferenceStore(_folder.Path))
        {
            first.SetInt("coins", 100);
        }

        using var store = new SqlitePreferenceStore(_folder.Path, () => _now);
        // Without pooling, closing the connection really closes the file, which would otherwise
        // stay open and could keep the temporary folder from being deleted.
        using var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
        other.Open();
        using (var hold = other.CreateCommand())
        {
            // The transaction is left open, so the lock outlives the command object and lasts
            // until the ROLLBACK below. The update changes no value.
            hold.CommandText = "BEGIN EXCLUSIVE; UPDATE prefs SET value = value WHERE key = 'coins';";
            hold.ExecuteNonQuery();
        }

        store.SetInt("coins", 250);
        var watch = Stopwatch.StartNew();
        store.Commit();
        watch.Stop();
        // The provider's own retry loop would have waited for seconds; the store waits for its busy timeout only.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"the commit waited {watch.Elapsed.TotalMilliseconds:0} ms");
        Assert.False(store.IsSaving);
        Assert.True(store.HasUncommittedChanges);

        // Ten seconds of frames while the lock is held: one log line, and frames inside the back-off cost nothing.
        long allocated = 0;
        // 600 steps of 1/60 s make the ten seconds.
        for (int frame = 0; frame < 600; frame++)
        {
            _now += 1 / 60.0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            store.Commit();
            // Only frames 301 to 399 are measured, leaving out the costs of the first frames. The
            // limit of 4096 bytes then allows about 41 bytes a frame.
            if (frame is > 300 and < 400)
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(1, LogLines("Saving paused"));
        Assert.True(allocated < 4096, $"{allocated} bytes allocated by 100 frames of a paused save");
        // While saving is paused, reads still give the newest value, not the 100 in the file.
        Assert.Equal(250, store.GetInt("coins"));

        using (var release = other.CreateCommand())
        {
            release.CommandText = "ROLLBACK;";
            release.ExecuteNonQuery();
        }

        // A step long enough to pass the back-off, so that the next Commit tries again.
        _now += 10;
        store.Commit();
        Assert.True(store.IsSaving);
        Assert.False(store.HasUncommittedChanges);
        Assert.Equal(1, LogLines("Saving resumed"));
        // A second store reads the file afresh, which proves that 250 reached the disk and not
        // just the memory of the first.
        using var reopened = new SqlitePreferenceStore(_folder.Path);
        Assert.Equal(250, reopened.GetInt("coins"));
    }

    [Fact]
    public void A_store_still_locked_at_exit_reports_the_loss_instead_of_throwing()
    {
        // Has no using, because the Dispose call below is the step being tested. The first Commit
        // creates the table before the lock comes.
        var store = new SqlitePreferenceStore(_folder.Path, () => _now);
        store.SetInt("coins", 1);
        store.Commit();
        using var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
        other.Open();
        using (var hold = other.CreateCommand())
        {
            hold.CommandText = "BEGIN EXCLUSIVE; UPDATE prefs SET value = value;";
            hold.ExecuteNonQuery();
        }

        store.SetInt("coins", 2);
        store.Dispose();

        Assert.Equal(1, LogLines("on exit failed"));
    }

    [Fact]
    public void One_data_folder_holds_one_lock_at_a_time_and_a_left_over_lock_file_is_no_lock()
    {
        // What a killed copy leaves behind: the file with its process id, but no lock on it.
        File.WriteAllText(_folder.File(DataFolderLock.FileName), "999999\n");

        using (var first = DataFolderLock.TryAcquire(_folder.Path, out bool held, out _))
        {
            Assert.NotNull(first);
            Assert.False(held);

            // The second attempt comes from the same process, so the lock must exclude by the open
            // file and not by comparing process ids.
            var second = DataFolderLock.TryAcquire(_folder.Path, out held, out string problem);
            Assert.Null(second);
            Assert.True(held);
            Assert.Contains("another copy", problem, StringComparison.Ordinal);
        }

        using var again = DataFolderLock.TryAcquire(_folder.Path, out bool heldNow, out _);
        Assert.NotNull(again);
        Assert.False(heldNow);
    }

    [Fact]
    public void Two_writers_of_one_file_keep_every_line_whole()
    {
        string path = _folder.File("shared.log");
        using var a = AppendOnlyFile.Open(path);
        using var b = AppendOnlyFile.Open(path);
        for (int i = 0; i < 200; i++)
        {
            a.Write(System.Text.Encoding.ASCII.GetBytes($"a{i}\n"));
            b.Write(System.Text.Encoding.ASCII.GetBytes($"b{i}\n"));
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(400, lines.Length);
        // The writers take turns, so the order must be a0, b0, a1, b1 and so on. A writer that
        // kept its own offset instead of appending at the current end would overwrite the other's
        // lines.
        Assert.Equal(Enumerable.Range(0, 200).SelectMany(i => new[] { $"a{i}", $"b{i}" }), lines);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_never_throws_and_says_what_was_lost_once_it_can()
    {
        string path = _folder.File("lotpilot.log");
        // A folder where the file should be: every open fails, as on a full or read-only disk.
        Directory.CreateDirectory(path);
        using var log = new LogFileWriter(path, () => _now);

        log.Write(LogLevel.Info, "first");
        log.Write(LogLevel.Error, "second");
        Assert.False(log.IsWriting);
        Assert.Equal(2, log.LostLines);

        // Removes the obstacle; moving the clock by 60 s then takes the writer past its wait
        // before it opens the file again.
        Directory.Delete(path);
        _now += 60;
        log.Write(LogLevel.Info, "third");

        Assert.True(log.IsWriting);
        var lines = File.ReadAllLines(path);
        // The two lost lines are counted, not kept: the file gets one notice in their place, then
        // the new line.
        Assert.Equal(2, lines.Length);
        Assert.Contains("2 log lines were lost", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[Info] third", lines[1], StringComparison.Ordinal);
    }
}
