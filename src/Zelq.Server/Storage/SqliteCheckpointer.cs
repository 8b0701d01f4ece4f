using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Zelq.Server.Storage;

/// <summary>
/// Copies the write-ahead log back into the database file on a connection and thread of its own, so
/// that the writer neither copies pages nor waits for the disk on a checkpoint's behalf. A pass that
/// runs beside a busy writer never quite catches up, and the log only starts over once every frame
/// is copied; so when the log has grown long the writer is asked to copy the few frames left itself,
/// between two batches, and its next transaction rewinds the log.
/// </summary>
internal sealed class SqliteCheckpointer : IDisposable
{
    /// <summary>Frames written before a background pass runs (SQLite's own automatic checkpoint uses 1000).</summary>
    public const int DefaultPassFrames = 1024;

    /// <summary>Log length at which the writer finishes a checkpoint so that the log starts over: 256 MiB of 4 KiB pages.</summary>
    /// <remarks>Finishing holds the writer for a disk flush or two (5 to 30 ms), so under steady load it should be rare.</remarks>
    public const int DefaultRestartFrames = 65536;

    /// <summary>A pass that found at most this many new frames leaves little for the writer to copy.</summary>
    private const int FinishFrames = 256;

    /// <summary>Back-to-back passes before the writer finishes whatever is left.</summary>
    private const int MaxCatchUpPasses = 4;

    private readonly int passFrames;
    private readonly int restartFrames;
    private readonly SqliteConnection connection;
    private readonly ILogger logger;
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;
    private long pending;
    private volatile bool finishDue;
    private volatile bool stopping;

    public SqliteCheckpointer(string connectionString, ILogger logger, int passFrames, int restartFrames)
    {
        this.logger = logger;
        this.passFrames = passFrames;
        this.restartFrames = restartFrames;
        connection = new SqliteConnection(new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString());
        connection.Open();
        thread = new Thread(Run) { IsBackground = true, Name = "SQLite checkpoint" };
        thread.Start();
    }

    /// <summary>True when the writer should run <see cref="Finish"/> before its next batch.</summary>
    public bool FinishDue => finishDue;

    /// <summary>Called by the writer after each commit with the frames it appended to the log.</summary>
    public void Written(long frames)
    {
        if (Interlocked.Add(ref pending, frames) >= passFrames && !finishDue) wake.Set();
    }

    /// <summary>Run on the writer's connection, outside any transaction: copies what is left of the log.</summary>
    public void Finish(SqliteConnection writer)
    {
        try
        {
            Checkpoint(writer);
        }
        catch (Exception ex)
        {
            // The writer goes on either way; the log only grows until the next attempt.
            logger.LogWarning(ex, "Finishing a checkpoint failed; the log keeps growing until the next one");
        }
        finally
        {
            finishDue = false;
        }
    }

    private void Run()
    {
        long copiedBefore = 0;
        var catchUps = 0;
        while (true)
        {
            if (catchUps == 0)
            {
                wake.WaitOne();
                if (stopping) return;
                if (finishDue || Interlocked.Read(ref pending) < passFrames) continue;
            }
            else if (stopping) return;
            Interlocked.Exchange(ref pending, 0);
            try
            {
                var (log, copied) = Checkpoint(connection);
                // A smaller count than last time means the log started over.
                var fresh = copied >= copiedBefore ? copied - copiedBefore : copied;
                copiedBefore = copied;
                // Below the limit, or held back by a reader of an older snapshot: the next pass will do.
                if (log < restartFrames || copied < log)
                {
                    catchUps = 0;
                    continue;
                }
                // Passes run back to back until one finds little new, so that the writer's share stays small.
                if (fresh <= FinishFrames || ++catchUps >= MaxCatchUpPasses)
                {
                    catchUps = 0;
                    finishDue = true;
                }
            }
            catch (Exception ex)
            {
                // Never let maintenance end the thread (or the process); the next pass retries.
                catchUps = 0;
                logger.LogWarning(ex, "A background checkpoint failed; the next one retries");
            }
        }
    }

    /// <summary>A passive checkpoint: never waits for readers or the writer. Answers the log's frames and how many of them are copied.</summary>
    private static (long Log, long Copied) Checkpoint(SqliteConnection on)
    {
        using var cmd = on.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt64(1), r.GetInt64(2)) : (0, 0);
    }

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        thread.Join();
        wake.Dispose();
        connection.Dispose();
    }
}
