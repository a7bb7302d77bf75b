/*
 * Checks SqlitePreferenceStore against real database files: typed reads and defaults, what reaches
 * disk at a commit, recovery from damaged files, the runtime's commit at the end of a frame, and a
 * writer process killed midway. Open builds a store on the test's temporary folder, so a second
 * Open in the same test shows what the first has committed. Where a test must look at or alter the
 * database behind the store's back, it uses Execute, CountRows or a connection of its own.
 */
using System.Diagnostics;
using System.Reflection;
using Microsoft.Data.Sqlite;

namespace LotPilot.Engine.Tests.Persistence;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no two tests or theory rows share a
    /// database file.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private SqlitePreferenceStore Open() => new(_folder.Path);

    [Fact]
    public void Reads_typed_values_and_gives_defaults_for_missing_keys_and_other_kinds()
    {
        using var store = Open();
        store.SetInt("coins", 250);
        store.SetFloat("volume", 0.35f);
        // Letters outside ASCII must come back unchanged.
        store.SetString("name", "Şoför ığ");

        Assert.Equal(250, store.GetInt("coins"));
        Assert.Equal(0.35f, store.GetFloat("volume"));
        Assert.Equal("Şoför ığ", store.GetString("name"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal("", store.GetString("missing"));
        // The key exists but holds an int, so a read of another kind gives that kind's default
        // instead of converting 250.
        Assert.Equal(0f, store.GetFloat("coins"));
        Assert.Equal("", store.GetString("coins"));
        Assert.Equal(-1, store.GetInt("name", -1));
        Assert.True(store.HasKey("coins"));
        Assert.False(store.HasKey("missing"));

        // A write of another kind replaces both value and kind, so the int read below falls back
        // to 0.
        store.SetString("coins", "now a string");
        Assert.Equal(0, store.GetInt("coins"));
    }

    [Fact]
    public void Values_survive_a_reopen_only_once_committed()
    {
        using (var store = Open())
        {
            store.SetInt("level", 4);
            store.SetFloat("best", float.MaxValue);
            store.SetFloat("tiny", 1e-7f);
            // SQLite turns a NaN bound as a REAL into NULL, so this value shows whether the
            // store's own encoding keeps it.
            store.SetFloat("nan", float.NaN);
            store.SetString("text", "a\nb\"c");
            store.SetInt("low", int.MinValue);

            // A second store opened while the first has pending writes must not see them.
            using (var other = Open())
                Assert.False(other.HasKey("level"));

            store.Commit();
            Assert.False(store.HasUncommittedChanges);

            // This write is left pending on purpose. The reader below still gets 4, and it is
            // disposed before the store is, so it is gone when the store's Dispose commits the 5.
            store.SetInt("level", 5);
            using var beforeSecondCommit = Open();
            Assert.Equal(4, beforeSecondCommit.GetInt("level"));
        }

        using var reopened = Open();
        // Dispose committed the last write.
        Assert.Equal(5, reopened.GetInt("level"));
        Assert.Equal(float.MaxValue, reopened.GetFloat("best"));
        Assert.Equal(1e-7f, reopened.GetFloat("tiny"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal("a\nb\"c", reopened.GetString("text"));
        Assert.Equal(int.MinValue, reopened.GetInt("low"));
        Assert.Null(reopened.MovedAsidePath);
    }

    [Fact]
    public void Deletions_are_committed_like_writes()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.Commit();
            store.DeleteKey("a");
            // Deleting a key that was never set must neither fail nor disturb the commit.
            store.DeleteKey("never-there");
            store.Commit();
        }

        using (var store = Open())
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            // The wipe and the write after it share one commit and must be applied in that order,
            // so that d survives while b and c go.
            store.DeleteAll();
            store.SetInt("d", 4);
            store.Commit();
        }

        using (var store = Open())
        {
            Assert.False(store.HasKey("b"));
            Assert.False(store.HasKey("c"));
            Assert.Equal(4, store.GetInt("d"));
        }

        // Counts the rows in the table itself, because a store that only hid deleted keys would
        // still pass the HasKey checks. Only d may remain.
        Assert.Equal(1, CountRows());
    }

    [Fact]
    public void Commit_with_nothing_changed_allocates_nothing_and_leaves_the_files_alone()
    {
        using var store = Open();
        store.SetInt("coins", 1);
        store.Commit();
        // Taken while the store is open, so files SQLite keeps beside the database at that moment
        // are measured too.
        var files = Directory.GetFiles(_folder.Path).ToDictionary(f => f, f => new FileInfo(f).Length);

        // Writing the value already held must not mark the store as changed.
        store.SetInt("coins", 1);
        Assert.False(store.HasUncommittedChanges);
        // One idle commit runs before measuring, which keeps first-call costs out of the count.
        store.Commit();
        // The counter covers the current thread alone, so work on other threads does not disturb
        // it. With 1000 calls, even one small object per call would show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            store.Commit();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        foreach (var (file, length) in files)
            Assert.Equal(length, new FileInfo(file).Length);
    }

    public enum Damage
    {
        Garbage,
        Truncated,
        WrongSchema,
        PrefsIsAView,
    }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.WrongSchema)]
    [InlineData(Damage.PrefsIsAView)]
    public void An_unusable_file_is_moved_aside_with_a_time_stamp_and_the_store_starts_empty(Damage damage)
    {
        string path = _folder.File(SqlitePreferenceStore.FileName);
        MakeDamagedFile(path, damage);
        // Kept to prove that the damaged file is moved byte for byte, not rewritten.
        byte[] original = File.ReadAllBytes(path);
        // Must exist before the store opens, because the error reported while opening is looked up
        // in this runtime's log.
        using var runtime = new Runtime();

        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.NotNull(store.MovedAsidePath);
            Assert.Matches(@"prefs\.db\.corrupt-\d{8}T\d{6}Z$", store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath!));
            Assert.Contains(runtime.Log.Recent, l => l.StartsWith("[Error]", StringComparison.Ordinal)
                && l.Contains(path, StringComparison.Ordinal) && l.Contains(store.MovedAsidePath!, StringComparison.Ordinal));
            Assert.False(store.HasKey("coins"));

            store.SetInt("coins", 9);
            store.Commit();
        }

        using var reopened = Open();
        Assert.Equal(9, reopened.GetInt("coins"));
        // The replacement file is a sound database, so the second open has nothing to move.
        Assert.Null(reopened.MovedAsidePath);
    }

    [Fact]
    public void An_empty_file_or_a_missing_table_is_simply_a_new_store()
    {
        string path = _folder.File(SqlitePreferenceStore.FileName);
        // SQLite treats a file of zero bytes as a valid, empty database.
        File.WriteAllBytes(path, []);
        using (var store = Open())
        {
            Assert.Null(store.MovedAsidePath);
            store.SetInt("x", 1);
        }

        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The file stays a sound database that merely lacks prefs, so opening it must count as
            // a fresh start and not as damage.
            command.CommandText = "DROP TABLE prefs; CREATE TABLE other(n);";
            command.ExecuteNonQuery();
        }

        using var again = Open();
        Assert.Null(again.MovedAsidePath);
        Assert.False(again.HasKey("x"));
    }

    [Fact]
    public void The_runtime_commits_the_frames_writes_at_the_end_of_the_frame()
    {
        // Disposed by hand only after the last read, so the 4 found there must have been committed
        // while the runtime shut down, not by this test's own Dispose call.
        var store = Open();
        using (var runtime = new Runtime(new RuntimeServices { Store = store }))
        {
            runtime.Frame(1 / 60f);
            PlayerPrefs.SetInt("stars", 3);
            PlayerPrefs.SetString("lastLevel", "career:1:2");
            Assert.True(store.HasUncommittedChanges);

            runtime.Frame(1 / 60f);

            Assert.False(store.HasUncommittedChanges);
            using var reader = Open();
            Assert.Equal(3, reader.GetInt("stars"));
            Assert.Equal("career:1:2", reader.GetString("lastLevel"));

            PlayerPrefs.SetInt("stars", 4);
        }

        // Disposing the runtime commits once more on the way out.
        using (var reader = Open())
            Assert.Equal(4, reader.GetInt("stars"));
        store.Dispose();
    }

    [Fact]
    public void A_killed_process_leaves_a_file_that_opens_and_holds_every_committed_value()
    {
        // The path of the probe program is stored in the test assembly as metadata. Single throws
        // if the entry is absent or present twice.
        string probe = typeof(SqlitePreferenceStoreTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreKillProbe").Value!;
        Assert.True(File.Exists(probe), $"The probe was not built at {probe}.");

        for (int round = 0; round < 3; round++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(probe);
            start.ArgumentList.Add(_folder.Path);
            using var child = Process.Start(start)!;
            int lastReported = 0;
            try
            {
                // Kill it after a varying number of commits, so that the kill lands at different moments.
                int wanted = 50 + round * 137;
                // The three rounds read 50, 187 and 324 lines. A null line would mean that the
                // child ended by itself before it was killed.
                for (int i = 0; i < wanted; i++)
                {
                    string? line = child.StandardOutput.ReadLine();
                    Assert.NotNull(line);
                    lastReported = int.Parse(line);
                }
            }
            finally
            {
                // In a finally block, so a failed assertion does not leave the child running.
                child.Kill();
            }

            // Lines printed before the kill may still sit in the pipe; each was committed before it was printed.
            string? rest;
            while ((rest = child.StandardOutput.ReadLine()) is not null)
                lastReported = int.Parse(rest);
            child.WaitForExit();

            // The folder is shared by all rounds, so from the second round on the probe starts on
            // a file that has already outlived a kill.
            using var store = Open();
            Assert.True(store.IsPersistent);
            Assert.Null(store.MovedAsidePath);
            // The stored counter may be ahead of the last report, since the kill can land after a
            // commit but before its line is printed. It may never be behind.
            Assert.True(store.GetInt("counter") >= lastReported, $"round {round}: stored {store.GetInt("counter")}, reported {lastReported}");
            // Both values must come from the same commit: a counter of 200 needs a half of 100,
            // and a mismatch would mean a commit was kept in part.
            Assert.Equal(store.GetInt("counter") * 0.5f, store.GetFloat("half"));
        }
    }

    private void MakeDamagedFile(string path, Damage damage)
    {
        switch (damage)
        {
            case Damage.Garbage:
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on every run.
                new System.Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case Damage.Truncated:
                // Stores 500 strings of 200 characters, about 100,000 in all, so that cutting the
                // file in half loses real data. The using block ends before the file is read,
                // which commits the values and closes the store.
                using (var store = new SqlitePreferenceStore(_folder.Path))
                {
                    for (int i = 0; i < 500; i++)
                        store.SetString("key" + i, new string('x', 200));
                }

                var whole = File.ReadAllBytes(path);
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case Damage.WrongSchema:
                // The table has the expected name but other columns.
                Execute(path, "CREATE TABLE prefs(name TEXT, data BLOB); INSERT INTO prefs VALUES ('coins', x'01');");
                break;
            case Damage.PrefsIsAView:
                // Here the name prefs belongs to a view, which SQLite does not let anyone insert
                // into without a trigger.
                Execute(path, "CREATE TABLE t(key, kind, value); CREATE VIEW prefs AS SELECT * FROM t;");
                break;
        }
    }

    /// <summary>
    /// Creates the file if it is missing. Pooling is off so that disposing the connection really
    /// closes the file, which the store must then be able to move.
    /// </summary>
    private static void Execute(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private long CountRows()
    {
        using var connection = new SqliteConnection($"Data Source={_folder.File(SqlitePreferenceStore.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM prefs;";
        // SQLite integers arrive boxed as long, so unboxing straight to int would throw.
        return (long)command.ExecuteScalar()!;
    }
}
