using Microsoft.Data.Sqlite;

namespace Sightline.Backend.Storage;

/// <summary>
/// Copies the SQLite write-ahead log back into the database file from a connection of its own, on its own
/// thread. PERF: left to the writer, a checkpoint (and its flush to disk) would land inside some tracking post's
/// commit and hold up every post waiting behind it. Here the bulk is copied beside the writer (PASSIVE), again
/// while the previous round left much behind (each round has less to copy, as it only meets what was written
/// during the one before); then, once the log has grown past <see cref="RESTART_FRAMES"/>, the few pages written
/// meanwhile are copied by the store between two of its transactions (RESTART, through <c>restart</c>), so that
/// the log starts again from its beginning instead of growing for as long as posts keep coming. That last step
/// holds the writer for its flush to disk, so it is kept rare and small.
/// </summary>
public sealed class WalCheckpointer : IDisposable
{
    /// <summary>
    /// The rest between checkpoints. PERF: a checkpoint's flush to disk holds up the writer's next commit for about
    /// as long as it has pages to flush, so small and frequent copies keep every stall short: at 30,000 posts/s a
    /// 250 ms rest gave a p99 of about 40 ms, 50 ms about 26 ms, 2 ms 14 to 17 ms.
    /// </summary>
    private static readonly TimeSpan PAUSE = TimeSpan.FromMilliseconds(2);

    /// <summary>
    /// How long the log may grow (pages, about 1 GiB) before it is made to start over. PERF: starting over holds the
    /// writer for two flushes to disk (tens of milliseconds on a busy machine); under a steady stream of posts that
    /// comes every few seconds instead of several times a second. When posts pause, the copying catches up and the
    /// log starts over by itself, at no cost.
    /// </summary>
    public const long RESTART_FRAMES = 262_144;

    /// <summary>Pages left uncopied that the store's short step may take on; more get another round beside the writer.</summary>
    private const long CLOSE_ENOUGH = 256;

    private const int MOST_ROUNDS = 4;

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
            var (log, copied) = Checkpoint(connection, "PASSIVE");
            for (var round = 1; round < MOST_ROUNDS && log - copied > CLOSE_ENOUGH && !stopping; round++)
                (log, copied) = Checkpoint(connection, "PASSIVE");
            if (log >= RESTART_FRAMES)
                restart();
            Thread.Sleep(PAUSE);
        }
    }

    /// <summary>One checkpoint: the pages in the log and how many of them are now in the database (0, 0 when busy).</summary>
    public static (long Log, long Copied) Checkpoint(SqliteConnection connection, string mode)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA wal_checkpoint({mode});";
            using var reader = command.ExecuteReader();
            return reader.Read() ? (reader.GetInt64(1), reader.GetInt64(2)) : (0, 0);
        }
        catch (SqliteException)
        {
            // Busy or locked: the next round copies what this one could not.
            return (0, 0);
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
