using Microsoft.Data.Sqlite;
using Sightline.Game.Foundation;
using Vantry;

namespace Sightline.Game.Host;

/// <summary>
/// The desktop's persistent preference store: typed values by key in a small SQLite file in the data folder.
/// Each write is its own transaction in write-ahead-log mode, so a crash in the middle of a write leaves the
/// earlier value. Reads and writes never throw for store trouble: they log and give the caller's default.
/// <para>
/// Damage and storage trouble are told apart. Only a file that opens and fails its check (not a database, a
/// damaged one, one of another shape) is set aside (renamed with a ".broken-" suffix) and a fresh one started.
/// A disk that refuses (full, read-only, an I/O error) keeps the file as it is: its values are read as they
/// stand, writes the disk refused are kept in memory (and read back from there), the player is warned once, and
/// every later write tries to save them all again. When not even that works, the store lives in memory.
/// </para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FILE_NAME = "preferences.db";
    private const string TAG = "[Preferences]";

    private const string UPSERT = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) "
                                  + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
    private const string DELETE = "DELETE FROM prefs WHERE key = $key";

    // SQLite's primary result codes for a disk that refuses, not for a damaged file.
    private static readonly HashSet<int> StorageCodes =
    [
        3,  // PERM
        5,  // BUSY
        6,  // LOCKED
        7,  // NOMEM
        8,  // READONLY
        10, // IOERR
        13, // FULL
        14, // CANTOPEN
        15, // PROTOCOL
    ];

    private readonly Func<string, SqliteException?>? _faults;
    private readonly Dictionary<string, (PreferenceKind? Kind, object? Value)> _unsaved = new(StringComparer.Ordinal);
    private SqliteConnection _connection;
    private bool _writable;

    /// <summary>Opens (or creates) the store file in folder.</summary>
    public PreferenceStore(string folder) : this(folder, null)
    {
    }

    /// <param name="folder">Where the store file lives.</param>
    /// <param name="faults">
    /// A stand-in for a failing disk (tests): asked before each step ("open", "open-read", "read", "write"), and
    /// the error it gives is raised as SQLite's own would be.
    /// </param>
    public PreferenceStore(string folder, Func<string, SqliteException?>? faults)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _faults = faults;
        FilePath = Path.Combine(folder, FILE_NAME);
        _connection = OpenUsable();
    }

    /// <summary>The store file.</summary>
    public string FilePath { get; }

    /// <summary>True when the file couldn't be used at all and values only live for this run.</summary>
    public bool InMemory { get; private set; }

    /// <summary>Writes the disk refused, still waiting to be saved.</summary>
    public int UnsavedCount => _unsaved.Count;

    public bool Contains(string key) =>
        _unsaved.TryGetValue(key, out var unsaved) ? unsaved.Kind != null : Read(key, out _, out _);

    public void Delete(string key) => Write(key, null, null);

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!Find(key, out var kind, out var raw) || kind != PreferenceKind.Int || raw is not long stored
            || stored < int.MinValue || stored > int.MaxValue)
            return false;
        value = (int)stored;
        return true;
    }

    public bool TryGetFloat(string key, out float value)
    {
        value = 0;
        if (!Find(key, out var kind, out var raw) || kind != PreferenceKind.Float || raw is not double stored)
            return false;
        value = (float)stored;
        return true;
    }

    public bool TryGetString(string key, out string value)
    {
        value = "";
        if (!Find(key, out var kind, out var raw) || kind != PreferenceKind.String || raw is not string stored)
            return false;
        value = stored;
        return true;
    }

    public void SetInt(string key, int value) => Write(key, PreferenceKind.Int, (long)value);
    public void SetFloat(string key, float value) => Write(key, PreferenceKind.Float, (double)value);
    public void SetString(string key, string value) => Write(key, PreferenceKind.String, value);

    /// <summary>Tries once more to save what the disk refused, then closes the file.</summary>
    public void Dispose()
    {
        if (_unsaved.Count > 0)
            SaveUnsaved();
        _connection.Dispose();
    }

    private bool Find(string key, out PreferenceKind kind, out object? value)
    {
        if (_unsaved.TryGetValue(key, out var unsaved))
        {
            kind = unsaved.Kind ?? default;
            value = unsaved.Value;
            return unsaved.Kind != null;
        }
        return Read(key, out kind, out value);
    }

    private void Write(string key, PreferenceKind? kind, object? value)
    {
        if (_unsaved.Count == 0 && _writable)
        {
            try
            {
                Execute(_connection, key, kind, value);
                return;
            }
            catch (SqliteException e) when (IsStorage(e))
            {
                StorageWarning.Report("Preferences can't be written", e);
            }
            catch (SqliteException e)
            {
                Logger.Error("Can't write '" + key + "': " + e.Message, TAG);
                return;
            }
        }
        _unsaved[key] = (kind, value);
        SaveUnsaved();
    }

    // Everything the disk refused goes in one transaction, so the file never holds half of it.
    private void SaveUnsaved()
    {
        try
        {
            if (!_writable)
            {
                var reopened = OpenReadWrite();
                _connection.Dispose();
                _connection = reopened;
                _writable = true;
                InMemory = false;
            }
            using (var transaction = _connection.BeginTransaction())
            {
                foreach (var (key, (kind, value)) in _unsaved)
                    Execute(_connection, key, kind, value);
                transaction.Commit();
            }
            Logger.Important("Saved " + _unsaved.Count + " preference(s) the disk had refused.", TAG);
            _unsaved.Clear();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            StorageWarning.Report("Preferences can't be written", e);
        }
    }

    private void Execute(SqliteConnection connection, string key, PreferenceKind? kind, object? value)
    {
        Fault("write");
        using var command = connection.CreateCommand();
        command.CommandText = kind == null ? DELETE : UPSERT;
        command.Parameters.AddWithValue("$key", key);
        if (kind != null)
        {
            command.Parameters.AddWithValue("$kind", (int)kind);
            command.Parameters.AddWithValue("$value", value);
        }
        command.ExecuteNonQuery();
    }

    private bool Read(string key, out PreferenceKind kind, out object? value)
    {
        kind = default;
        value = null;
        try
        {
            Fault("read");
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
            var connection = OpenReadWrite();
            _writable = true;
            return connection;
        }
        catch (SqliteException e) when (!IsStorage(e))
        {
            Logger.Error("The preference file " + FilePath + " can't be read (" + e.Message + "); starting afresh.", TAG);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            StorageWarning.Report("The preference file " + FilePath + " can't be opened for writing", e);
            return OpenAsItStands();
        }
        try
        {
            SetAside();
            var fresh = OpenReadWrite();
            _writable = true;
            return fresh;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Logger.Error("Preferences are kept in memory for this run: " + e.Message, TAG);
            return InMemoryStore();
        }
    }

    // The disk refuses writes: the values are read from the file as it is, and nothing is written to it.
    private SqliteConnection OpenAsItStands()
    {
        if (!File.Exists(FilePath))
        {
            Logger.Error("There is no preference file to read; values live in memory until one can be written.", TAG);
            return InMemoryStore();
        }
        // A store in write-ahead-log mode needs its side files even to be read; "immutable" reads the main file
        // alone where they can't be made.
        foreach (var source in new[] { FilePath, "file:" + Uri.EscapeDataString(FilePath).Replace("%2F", "/") + "?immutable=1" })
        {
            try
            {
                Fault("open-read");
                return Open(source, SqliteOpenMode.ReadOnly, create: false);
            }
            catch (SqliteException e)
            {
                // Damaged as well: it can't be set aside on this disk either, so it waits for a later run.
                Logger.Info("The preference file can't be read from " + source + ": " + e.Message, TAG);
            }
        }
        Logger.Error("The preference file " + FilePath + " can't be read now; it is kept, and values live in memory until it can.", TAG);
        return InMemoryStore();
    }

    private SqliteConnection InMemoryStore()
    {
        InMemory = true;
        _writable = false;
        return Open(":memory:", SqliteOpenMode.ReadWriteCreate, create: true);
    }

    private SqliteConnection OpenReadWrite()
    {
        Fault("open");
        return Open(FilePath, SqliteOpenMode.ReadWriteCreate, create: true);
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode, bool create)
    {
        // No pooling: the file must be free to be set aside, and the store holds its one connection anyway.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
            Mode = mode,
        }.ToString());
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            if (create)
            {
                command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; "
                                      + "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);";
                command.ExecuteNonQuery();
            }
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

    private static bool IsStorage(SqliteException e) => StorageCodes.Contains(e.SqliteErrorCode & 0xFF);

    private void Fault(string step)
    {
        if (_faults?.Invoke(step) is { } fault)
            throw fault;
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
