using Microsoft.Data.Sqlite;
using Vantry;

namespace Sightline.Game.Host;

/// <summary>
/// The desktop's persistent preference store: typed values by key in a small SQLite file in the data folder.
/// Each write is its own transaction in write-ahead-log mode, so a crash in the middle of a write leaves the
/// earlier value. A file that isn't a readable store is set aside (renamed with a ".broken-" suffix) and a
/// fresh one started; when even that fails the store lives in memory for the run. Reads and writes never throw
/// for store trouble: they log and give the caller's default.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FILE_NAME = "preferences.db";
    private const string TAG = "[Preferences]";

    private SqliteConnection _connection;

    /// <summary>Opens (or creates) the store file in folder.</summary>
    public PreferenceStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        FilePath = Path.Combine(folder, FILE_NAME);
        _connection = OpenUsable();
    }

    /// <summary>The store file.</summary>
    public string FilePath { get; }

    /// <summary>True when the file couldn't be used and values only live for this run.</summary>
    public bool InMemory { get; private set; }

    public bool Contains(string key) => Read(key, out _, out _);

    public void Delete(string key)
    {
        Execute("DELETE FROM prefs WHERE key = $key", key, null, null);
    }

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!Read(key, out var kind, out var raw) || kind != PreferenceKind.Int || raw is not long stored
            || stored < int.MinValue || stored > int.MaxValue)
            return false;
        value = (int)stored;
        return true;
    }

    public bool TryGetFloat(string key, out float value)
    {
        value = 0;
        if (!Read(key, out var kind, out var raw) || kind != PreferenceKind.Float || raw is not double stored)
            return false;
        value = (float)stored;
        return true;
    }

    public bool TryGetString(string key, out string value)
    {
        value = "";
        if (!Read(key, out var kind, out var raw) || kind != PreferenceKind.String || raw is not string stored)
            return false;
        value = stored;
        return true;
    }

    public void SetInt(string key, int value) => Write(key, PreferenceKind.Int, (long)value);
    public void SetFloat(string key, float value) => Write(key, PreferenceKind.Float, (double)value);
    public void SetString(string key, string value) => Write(key, PreferenceKind.String, value);

    public void Dispose() => _connection.Dispose();

    private void Write(string key, PreferenceKind kind, object value)
    {
        Execute("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) "
                + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            key, kind, value);
    }

    private void Execute(string sql, string key, PreferenceKind? kind, object? value)
    {
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$key", key);
            if (kind != null)
            {
                command.Parameters.AddWithValue("$kind", (int)kind);
                command.Parameters.AddWithValue("$value", value);
            }
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Logger.Error("Can't write '" + key + "': " + e.Message, TAG);
        }
    }

    private bool Read(string key, out PreferenceKind kind, out object? value)
    {
        kind = default;
        value = null;
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT kind, value FROM prefs WHERE key = $key";
            command.Parameters.AddWithValue("$key", key);
            using var reader = command.ExecuteReader();
            if (!reader.Read())
                return false;
            kind = (PreferenceKind)reader.GetInt32(0);
            value = reader.IsDBNull(1) ? null : reader.GetValue(1);
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException or OverflowException)
        {
            Logger.Error("Can't read '" + key + "': " + e.Message, TAG);
            return false;
        }
    }

    private SqliteConnection OpenUsable()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            return Open(FilePath);
        }
        catch (SqliteException e)
        {
            Logger.Error("The preference file " + FilePath + " can't be read (" + e.Message + "); starting afresh.", TAG);
        }
        catch (IOException e)
        {
            Logger.Error("The preference folder can't be used (" + e.Message + ").", TAG);
        }
        catch (UnauthorizedAccessException e)
        {
            Logger.Error("The preference folder can't be used (" + e.Message + ").", TAG);
        }
        try
        {
            SetAside();
            return Open(FilePath);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Logger.Error("Preferences are kept in memory for this run: " + e.Message, TAG);
            InMemory = true;
            return Open(":memory:");
        }
    }

    private static SqliteConnection Open(string path)
    {
        // No pooling: the file must be free to be set aside, and the store holds its one connection anyway.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
            Mode = SqliteOpenMode.ReadWriteCreate,
        }.ToString());
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; "
                                  + "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);";
            command.ExecuteNonQuery();
            // A damaged store fails the check; a store of another shape fails the select.
            command.CommandText = "PRAGMA quick_check;";
            var check = command.ExecuteScalar() as string;
            if (check != "ok")
                throw new SqliteException("integrity check failed: " + check, 11);
            command.CommandText = "SELECT kind, value FROM prefs LIMIT 1;";
            command.ExecuteScalar();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void SetAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            var file = FilePath + suffix;
            if (File.Exists(file))
                File.Move(file, FilePath + ".broken-" + stamp + suffix, overwrite: true);
        }
    }
}
