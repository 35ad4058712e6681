using Microsoft.Data.Sqlite;

namespace Sightline.Backend.Storage;

/// <summary>
/// Copies the SQLite write-ahead log back into the database file from a connection of its own, on its own
/// thread. PERF: left to the writer, a checkpoint (and its flush to disk) would land inside some tracking post's
/// commit and hold up every post waiting behind it. Here the bulk is copied beside the writer (PASSIVE); then
/// the few pages written meanwhile are copied by the store between two of its transactions (RESTART, through
/// <c>restart</c>), so that the log starts again from its beginning instead of growing for as long as posts keep
/// coming.
/// </summary>
public sealed class WalCheckpointer : IDisposable
{
    private static readonly TimeSpan PAUSE = TimeSpan.FromMilliseconds(250);

    private readonly SqliteConnection connection;
    private readonly Thread thread;
    private readonly ManualResetEventSlim written = new(false);
    private readonly Action restart;
    private volatile bool stopping;

    public WalCheckpointer(string databasePath, Action restart)
    {
        this.restart = restart;
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        connection.Open();
        thread = new Thread(Run) { IsBackground = true, Name = "SQLite checkpoint" };
        thread.Start();
    }

    /// <summary>Something was committed.</summary>
    public void Poke() => written.Set();

    private void Run()
    {
        while (!stopping)
        {
            written.Wait();
            if (stopping)
                break;
            written.Reset();
            Checkpoint(connection, "PASSIVE");
            restart();
            Thread.Sleep(PAUSE);
        }
    }

    public static void Checkpoint(SqliteConnection connection, string mode)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA wal_checkpoint({mode});";
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Busy or locked: the next round copies what this one could not.
        }
    }

    public void Dispose()
    {
        if (stopping)
            return;
        stopping = true;
        written.Set();
        thread.Join();
        Checkpoint(connection, "TRUNCATE");
        connection.Dispose();
        written.Dispose();
    }
}
