using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace LotPilot.Engine;

/// <summary>
/// The desktop store: one SQLite file, <c>prefs.db</c>, in the data folder, table
/// <c>prefs(key TEXT PRIMARY KEY, kind INTEGER, value)</c>. Every value is read into memory on open, so
/// reads never touch the disk; writes are buffered and <see cref="Commit"/> writes them all in one
/// transaction. A file that is not a usable database is moved aside and the store starts empty; opening
/// never throws. Meant for the game loop's thread only.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private bool _clearAll;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private bool _disposed;
    private readonly Func<double> _clock;
    private int _failures;
    private double _retryAt;

    /// <summary>How long SQLite waits for another program's lock before a commit gives up for now.</summary>
    public const int BusyTimeoutMilliseconds = 5;

    private const double FirstRetryDelaySeconds = 0.25;
    private const double MaxRetryDelaySeconds = 8;

    /// <summary>Opens (or creates) <c>prefs.db</c> in <paramref name="dataFolder"/>, creating the folder if needed.</summary>
    /// <param name="dataFolder">The folder that holds <c>prefs.db</c>.</param>
    /// <param name="clock">Seconds on a steady clock, for the retry back-off; tests pass their own.</param>
    public SqlitePreferenceStore(string dataFolder, Func<double>? clock = null)
    {
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        if (clock is null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }

        _clock = clock;
        Open();
    }

    public string FilePath { get; }

    /// <summary>False when the file could not be opened at all (a read-only or missing disk): values then live only in memory.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>True while progress reaches the disk: the file is open and the last commit did not fail.</summary>
    public bool IsSaving => _connection is not null && _failures == 0;

    /// <summary>How many keys the store holds.</summary>
    public int Count => _values.Count;

    /// <summary>True while there are writes that a <see cref="Commit"/> has not yet made durable.</summary>
    public bool HasUncommittedChanges => _clearAll || _dirty.Count > 0;

    /// <summary>Where the last unusable file was moved to when this store opened, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String ? e.String! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(PreferenceKind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(PreferenceKind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
            _dirty.Add(key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty.Clear();
        _clearAll = true;
    }

    /// <summary>
    /// Writes every change since the last commit in one transaction. With nothing changed it returns at
    /// once, touching neither the disk nor the heap, since the runtime calls it every frame. It never
    /// throws and never waits more than a few milliseconds on a lock: when the write fails (another
    /// program holds the file, a full or read-only disk) the changes stay pending, the failure is logged
    /// once, and the next attempt waits out a growing back-off instead of retrying every frame.
    /// </summary>
    public void Commit()
    {
        if (!_clearAll && _dirty.Count == 0)
            return;
        if (_connection is null)
        {
            _dirty.Clear();
            _clearAll = false;
            return;
        }

        if (_failures > 0 && _clock() < _retryAt)
            return;
        TryWrite();
    }

    /// <summary>Commits what is pending (a failure is logged, not thrown) and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_connection is not null && HasUncommittedChanges)
        {
            // The last chance: the back-off no longer matters.
            TryWrite();
            if (HasUncommittedChanges)
                Debug.LogError($"Saving progress to {FilePath} on exit failed; the changes of the last {_dirty.Count} keys are lost.");
        }

        CloseConnection();
    }

    private void TryWrite()
    {
        string? problem = null;
        bool inTransaction = false;
        try
        {
            // The write lock is taken up front, with SQLite's own busy handler waiting at most a few
            // milliseconds. The provider's statement loop would otherwise retry a locked file for its whole
            // command timeout (seconds), freezing the frame.
            int rc = raw.sqlite3_exec(_connection!.Handle, "BEGIN IMMEDIATE;");
            if (rc != raw.SQLITE_OK)
            {
                problem = Describe(rc);
            }
            else
            {
                inTransaction = true;
                if (_clearAll)
                    _deleteAll!.ExecuteNonQuery();
                foreach (var key in _dirty)
                {
                    if (_values.TryGetValue(key, out var e))
                    {
                        _upsert!.Parameters[0].Value = key;
                        _upsert.Parameters[1].Value = (int)e.Kind;
                        _upsert.Parameters[2].Value = e.Kind switch
                        {
                            PreferenceKind.Int => (object)e.Int,
                            // SQLite keeps no NaN in a REAL; a NULL of the float kind stands for it.
                            PreferenceKind.Float => float.IsNaN(e.Float) ? DBNull.Value : (double)e.Float,
                            _ => e.String!,
                        };
                        _upsert.ExecuteNonQuery();
                    }
                    else if (!_clearAll)
                    {
                        _delete!.Parameters[0].Value = key;
                        _delete.ExecuteNonQuery();
                    }
                }

                rc = raw.sqlite3_exec(_connection.Handle, "COMMIT;");
                if (rc == raw.SQLITE_OK)
                    inTransaction = false;
                else
                    problem = Describe(rc);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        if (inTransaction)
            raw.sqlite3_exec(_connection!.Handle, "ROLLBACK;");

        if (problem is null)
        {
            _dirty.Clear();
            _clearAll = false;
            if (_failures > 0)
            {
                Debug.Log($"Saving resumed: progress is written to {FilePath} again.");
                _failures = 0;
            }

            return;
        }

        _failures++;
        double delay = Math.Min(MaxRetryDelaySeconds, FirstRetryDelaySeconds * Math.Pow(2, Math.Min(_failures - 1, 16)));
        _retryAt = _clock() + delay;
        if (_failures == 1)
            Debug.LogError($"Saving paused: {FilePath} cannot be written ({problem}); progress is kept in memory and saving is retried.");
    }

    private string Describe(int rc)
    {
        string message = raw.sqlite3_errmsg(_connection!.Handle).utf8_to_string() ?? "";
        return rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED
            ? $"another program holds a lock on it: {message}"
            : message;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        // Games tend to store the same value every frame; an unchanged value is not a write.
        if (existed && slot.SameAs(entry))
            return;
        slot = entry;
        _dirty.Add(key);
    }

    // ---- opening -------------------------------------------------------------------------

    private void Open()
    {
        string? problem;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            OpenAndLoad();
            return;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteFormat)
        {
            problem = e.Message;
        }
        catch (UnusableStoreException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Not the file's fault (a locked, read-only or vanished disk): leave the file alone for a later run,
            // but play on with what it holds when it can at least be read.
            Reset();
            if (TryLoadReadOnly())
            {
                Debug.LogError($"The preference store {FilePath} cannot be written ({e.Message}); the save was read, and this session's progress stays in memory and will not be saved.");
                return;
            }

            Debug.LogError($"The preference store {FilePath} could not be opened ({e.Message}); this session's progress stays in memory and will not be saved.");
            return;
        }

        Reset();
        try
        {
            MovedAsidePath = MoveAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The preference store {FilePath} is not a valid database ({problem}) and could not be moved aside ({e.Message}); this session's progress stays in memory and will not be saved.");
            return;
        }

        Debug.LogError($"The preference store {FilePath} was not a valid database ({problem}); it was moved to {MovedAsidePath} and preferences start empty.");
        try
        {
            OpenAndLoad();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or UnusableStoreException)
        {
            Reset();
            Debug.LogError($"A new preference store {FilePath} could not be created ({e.Message}); this session's progress stays in memory and will not be saved.");
        }
    }

    private void OpenAndLoad()
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, which stops the last close from
            // checkpointing the log and stops a broken file from being renamed on Windows.
            Pooling = false,
            // Opening happens before the first frame; a file that another program keeps locked for longer
            // than this is opened without saving rather than holding the start for the default 30 s.
            DefaultTimeout = 2,
        }.ToString();
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        // SQLite falls back to reading when the file or its folder cannot be written; say so now rather
        // than at the first commit.
        if (raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
            throw new IOException("the file or its folder is read-only");
        Execute($"PRAGMA busy_timeout={BusyTimeoutMilliseconds};");

        // Checked before anything is written, so that a file moved aside is exactly the file that was found.
        string check = Scalar("PRAGMA quick_check;") as string ?? "";
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            throw new UnusableStoreException($"integrity check: {check}");
        bool hasTable = CheckSchema();

        // Write-ahead logging: a commit appends its pages to prefs.db-wal and marks the last frame as a
        // commit; the main file is only rewritten from complete, committed frames. A process killed at any
        // moment leaves either the whole transaction or none of it, and the next open replays or drops the
        // tail of the log, so the file always opens. synchronous=NORMAL skips the fsync per commit: the
        // appended log sits in the operating system's cache, which a killed process cannot lose. Only a
        // power cut or an OS crash could drop the last commits (the file still opens, just older); FULL
        // would rule that out too, at the price of an fsync in every frame that saves, which stalls frames.
        string mode = Scalar("PRAGMA journal_mode=WAL;") as string ?? "";
        if (string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            Execute("PRAGMA synchronous=NORMAL;");
        }
        else
        {
            // Some file systems cannot share the log's index; the rollback journal with full syncing is
            // slower but equally safe.
            Execute("PRAGMA synchronous=FULL;");
        }

        if (!hasTable)
            Execute("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind INTEGER, value);");
        Load();

        _upsert = Prepare("INSERT OR REPLACE INTO prefs(key, kind, value) VALUES ($key, $kind, $value);", "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM prefs WHERE key = $key;", "$key");
        _deleteAll = Prepare("DELETE FROM prefs;");
    }

    /// <summary>
    /// Reads the values of a file that cannot be opened for writing (a read-only disk: its write-ahead log
    /// index cannot even be made), then closes it again; the values live on in memory only.
    /// </summary>
    private bool TryLoadReadOnly()
    {
        if (!File.Exists(FilePath))
            return false;
        foreach (var source in new[] { FilePath, new Uri(FilePath).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                _connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source,
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                    DefaultTimeout = 2,
                }.ToString());
                _connection.Open();
                if (CheckSchema())
                    Load();
                CloseConnection();
                return true;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or UnusableStoreException)
            {
                Reset();
            }
        }

        return false;
    }

    /// <summary>False when there is no table yet; throws when there is one that does not fit.</summary>
    private bool CheckSchema()
    {
        var type = Scalar("SELECT type FROM sqlite_master WHERE name = 'prefs';") as string;
        if (type is null)
            return false;

        if (type != "table")
            throw new UnusableStoreException($"'prefs' is a {type}, not a table");

        var columns = new List<string>();
        bool keyIsPrimary = false;
        int primaryColumns = 0;
        using (var command = _connection!.CreateCommand())
        {
            command.CommandText = "SELECT name, pk FROM pragma_table_info('prefs');";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                string name = reader.GetString(0);
                long pk = reader.GetInt64(1);
                columns.Add(name);
                if (pk != 0)
                {
                    primaryColumns++;
                    keyIsPrimary |= name == "key";
                }
            }
        }

        columns.Sort(StringComparer.Ordinal);
        bool fits = columns is ["key", "kind", "value"] && keyIsPrimary && primaryColumns == 1;
        if (!fits)
            throw new UnusableStoreException($"table 'prefs' has columns ({string.Join(", ", columns)}) instead of (key primary key, kind, value)");
        return true;
    }

    private void Load()
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1))
                continue;
            string key = reader.GetString(0);
            object value = reader.GetValue(2);
            // A row written by hand with a value that does not fit its kind reads as missing.
            Entry? entry = (reader.GetInt64(1), value) switch
            {
                (0, long l) => new Entry(PreferenceKind.Int, (int)Math.Clamp(l, int.MinValue, int.MaxValue), 0f, null),
                (1, double d) => new Entry(PreferenceKind.Float, 0, (float)d, null),
                (1, long l) => new Entry(PreferenceKind.Float, 0, l, null),
                (1, DBNull) => new Entry(PreferenceKind.Float, 0, float.NaN, null),
                (2, string s) => new Entry(PreferenceKind.String, 0, 0f, s),
                _ => null,
            };
            if (entry.HasValue)
                _values[key] = entry.Value;
        }
    }

    private string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++)
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        File.Move(FilePath, target);

        // The log belongs to the broken file; left in place it could be replayed into the new one.
        if (File.Exists(FilePath + "-wal"))
            File.Move(FilePath + "-wal", target + "-wal");
        if (File.Exists(FilePath + "-shm"))
            File.Delete(FilePath + "-shm");
        return target;
    }

    private void Reset()
    {
        CloseConnection();
        _values.Clear();
        _dirty.Clear();
        _clearAll = false;
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }

    private object? Scalar(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection!.CreateCommand();
        command.CommandText = sql;
        foreach (var p in parameters)
            command.Parameters.Add(new SqliteParameter(p, null));
        command.Prepare();
        return command;
    }

    private readonly record struct Entry(PreferenceKind Kind, int Int, float Float, string? String)
    {
        public bool SameAs(Entry other) => Kind == other.Kind && Kind switch
        {
            PreferenceKind.Int => Int == other.Int,
            PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
    }

    private sealed class UnusableStoreException(string message) : Exception(message);
}
