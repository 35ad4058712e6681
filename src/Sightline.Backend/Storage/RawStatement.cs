using System.Buffers;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Sightline.Backend.Storage;

/// <summary>
/// One prepared SQLite statement driven through the native interface: values are bound by position, straight from
/// the caller's strings, numbers and bytes. PERF: the tracking path runs one of these per event; the managed
/// command would box every value and look every parameter up by name on each run.
/// </summary>
public sealed class RawStatement : IDisposable
{
    private readonly sqlite3 db;
    private readonly sqlite3_stmt statement;
    private byte[] text = new byte[256];

    public RawStatement(SqliteConnection connection, string sql)
    {
        db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        Check(raw.sqlite3_prepare_v2(db, sql, out statement));
    }

    public RawStatement Bind(int index, long value)
    {
        Check(raw.sqlite3_bind_int64(statement, index, value));
        return this;
    }

    public RawStatement Bind(int index, ReadOnlySpan<byte> blob)
    {
        Check(raw.sqlite3_bind_blob(statement, index, blob));
        return this;
    }

    /// <summary>Text, encoded into a buffer that is reused; SQLite copies it while binding.</summary>
    public RawStatement Bind(int index, string? value)
    {
        value ??= "";
        var most = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (most > text.Length)
            text = new byte[Math.Max(most, text.Length * 2)];
        var length = Encoding.UTF8.GetBytes(value, text);
        Check(raw.sqlite3_bind_text(statement, index, text.AsSpan(0, length)));
        return this;
    }

    /// <summary>Runs the statement to its end; the number of rows it changed.</summary>
    public int Run()
    {
        var result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (result != raw.SQLITE_DONE && result != raw.SQLITE_ROW)
            Check(result);
        return raw.sqlite3_changes(db);
    }

    /// <summary>The row id of the last row inserted on this connection.</summary>
    public long LastRowId => raw.sqlite3_last_insert_rowid(db);

    private void Check(int result)
    {
        if (result != raw.SQLITE_OK && result != raw.SQLITE_DONE && result != raw.SQLITE_ROW)
            throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), result);
    }

    public void Dispose()
    {
        raw.sqlite3_reset(statement);
        statement.Dispose();
    }
}
