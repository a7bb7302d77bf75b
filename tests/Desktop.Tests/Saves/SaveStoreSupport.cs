/*
 * Gives the save tests direct access to a data folder's SQLite file. IntegrityCheck and Read use
 * their own read-only connection, while Write and Int go through SqlitePreferenceStore and close
 * it before they return.
 */
using LotPilot.Engine;
using Microsoft.Data.Sqlite;

namespace LotPilot.Desktop.Tests.Saves;

/// <summary>Reads a data folder's save as a tool would: the integrity check, then every row.</summary>
internal static class SaveFile
{
    public static string IntegrityCheck(string dataDir)
    {
        // Read-only mode does not create a missing file: opening fails instead. Without pooling,
        // the file is released as soon as the connection is disposed.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, SqlitePreferenceStore.FileName)};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check;";
        // SQLite answers "ok" for a sound file, otherwise a description of the first problem.
        return command.ExecuteScalar() as string ?? "";
    }

    /// <summary>Every key with its value as text, read through the game's own store.</summary>
    public static Dictionary<string, string> Read(string dataDir)
    {
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, SqlitePreferenceStore.FileName)};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = command.ExecuteReader();
        // Callers strip the prefix with [2..], which relies on kind being a single digit.
        while (reader.Read())
            rows[reader.GetString(0)] = $"{reader.GetInt64(1)}:{reader.GetValue(2)}";
        return rows;
    }

    public static void Write(string dataDir, Action<SqlitePreferenceStore> write)
    {
        using var store = new SqlitePreferenceStore(dataDir);
        write(store);
    }

    public static int Int(string dataDir, string key)
    {
        using var store = new SqlitePreferenceStore(dataDir);
        return store.GetInt(key);
    }
}
