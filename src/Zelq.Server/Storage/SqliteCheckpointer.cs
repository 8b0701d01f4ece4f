using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Zelq.Server.Storage;

/// <summary>
/// Copies the write-ahead log back into the database file on a connection and thread of its own, so
/// that the writer neither copies pages nor waits for the disk on a checkpoint's behalf. A pass that
/// runs beside a busy writer never quite catches up, and the log only starts over once every frame
/// is copied; so once the log has grown long, passes run back to back until little was written
/// during the last one, and the writer copies those few frames itself between two batches: its next
/// transaction then starts the log over. Each pass flushes the pages it copied, so that the writer's
/// own last step flushes only its few. Should the passes fall behind, the writer finishes anyway once the log
/// reaches its limit, so the log stays within the limit (plus one batch).
/// </summary>
internal sealed class SqliteCheckpointer : IDisposable
{
    /// <summary>Frames written before a background pass runs (SQLite's own automatic checkpoint uses 1000).</summary>
    public const int DefaultPassFrames = 1024;

    /// <summary>The limit of the log: 256 MiB of 4 KiB pages.</summary>
    public const int DefaultRestartFrames = 65536;

    /// <summary>A pass that found at most this many new frames leaves the writer a short copy (about a millisecond).</summary>
    private const int FinishFrames = 256;

    private readonly int passFrames;
    private readonly int restartFrames;
    private readonly int catchUpFrames;
    private readonly SqliteConnection connection;
    private readonly ILogger logger;
    private readonly AutoResetEvent wake = new(false);
    private readonly ManualResetEventSlim passIdle = new(true);
    private readonly Thread thread;
    private readonly Lock count = new();
    private long written;
    private long writtenAtPass;
    private long logFrames;
    private long forceAt;
    private long restarts;
    private readonly string logPath;
    private FileStream? logFile;
    private FileStream? databaseFile;
    private uint? logSequence;
    private volatile bool finishDue;
    private volatile bool startingOver;
    private volatile bool stopping;

    public SqliteCheckpointer(string connectionString, ILogger logger, int passFrames, int restartFrames)
    {
        this.logger = logger;
        this.passFrames = passFrames;
        this.restartFrames = restartFrames;
        // Catching up starts with a quarter of the limit to go, so that it is done before the limit.
        catchUpFrames = restartFrames - restartFrames / 4;
        forceAt = restartFrames;
        connection = new SqliteConnection(new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString());
        connection.Open();
        logPath = connection.DataSource + "-wal";
        thread = new Thread(Run) { IsBackground = true, Name = "SQLite checkpoint" };
        thread.Start();
    }

    /// <summary>True when the writer should run <see cref="Finish"/> before its next batch.</summary>
    public bool FinishDue
    {
        get
        {
            if (finishDue) return true;
            lock (count) return logFrames >= forceAt;
        }
    }

    private bool AtLimit
    {
        get
        {
            lock (count) return logFrames >= restartFrames;
        }
    }

    /// <summary>Called by the writer after each commit with the frames it appended to the log.</summary>
    public void Written(long frames)
    {
        var startedOver = LogStartedOver();
        bool due;
        lock (count)
        {
            written += frames;
            if (startedOver)
            {
                StorageMetrics.LogRestarts.Add(1);
                restarts++;
                logFrames = frames;
                forceAt = restartFrames;
            }
            else logFrames += frames;
            due = written - writtenAtPass >= passFrames;
        }
        startingOver = false;
        if (due && !finishDue) wake.Set();
    }

    /// <summary>
    /// Whether the log started over since the last call: its header's checkpoint sequence number
    /// (bytes 12 to 15) moves each time it does. Read on the writer's thread only.
    /// </summary>
    private bool LogStartedOver()
    {
        try
        {
            // Kept open: the log is never deleted while the writer's connection is open.
            logFile ??= new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            Span<byte> header = stackalloc byte[16];
            if (RandomAccess.Read(logFile.SafeFileHandle, header, 0) < header.Length) return false;
            var sequence = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header[12..]);
            var moved = logSequence is { } before && sequence != before;
            logSequence = sequence;
            return moved;
        }
        catch (IOException)
        {
            // No log yet: the first commit makes it.
            return false;
        }
    }

    /// <summary>Run on the writer's connection, outside any transaction: copies what is left of the log.</summary>
    public void Finish(SqliteConnection writer)
    {
        try
        {
            // No pass starts from here until the writer's next commit: one would take the read marks that
            // starting the log over needs.
            startingOver = true;
            // A pass under way holds the checkpoint. Below the limit the writer tries again after its next
            // batch (a try costs no disk flush); at the limit it waits for the pass, so that the log ends there.
            var result = Checkpoint(writer);
            if (result is null && AtLimit && passIdle.Wait(TimeSpan.FromSeconds(5))) result = Checkpoint(writer);
            if (result is not (var log, var copied))
            {
                startingOver = false;
                return;
            }
            lock (count)
            {
                // All copied: the writer's next transaction starts the log over (unless a reader of an older
                // snapshot holds it back), which it sees in the log's header. Either way not again before a few
                // more frames, or a held-back log would have the writer flush the disk before every batch.
                logFrames = log;
                forceAt = Math.Max(restartFrames, log + FinishFrames);
            }
            startingOver = copied >= log;
        }
        catch (Exception ex)
        {
            startingOver = false;
            // The writer goes on either way; the log only grows until the next attempt.
            logger.LogWarning(ex, "Finishing a checkpoint failed; the log keeps growing until the next one");
            lock (count) forceAt = logFrames + passFrames;
        }
        finally
        {
            finishDue = false;
        }
    }

    private void Run()
    {
        long copiedBefore = 0;
        var catchingUp = false;
        while (true)
        {
            if (!catchingUp)
            {
                wake.WaitOne();
                if (stopping) return;
                lock (count)
                    if (written - writtenAtPass < passFrames) continue;
                if (finishDue) continue;
            }
            else if (stopping) return;
            long writtenBefore, restartsBefore;
            lock (count)
            {
                writtenBefore = writtenAtPass = written;
                restartsBefore = restarts;
                // At the limit the writer finishes anyway; a pass beside it would only make it wait.
                if (logFrames >= forceAt || startingOver)
                {
                    catchingUp = false;
                    continue;
                }
            }
            try
            {
                (long Log, long Copied)? result;
                passIdle.Reset();
                var began = Stopwatch.GetTimestamp();
                try
                {
                    result = Checkpoint(connection);
                }
                finally
                {
                    passIdle.Set();
                    StorageMetrics.PassDuration.Record(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
                }
                if (result is not (var log, var copied))
                {
                    catchingUp = false;
                    continue;
                }
                lock (count)
                {
                    // What the log held when the pass began, and every frame since (some of which it may already
                    // count); unless it started over meanwhile, which the writer counted afresh.
                    if (restarts == restartsBefore) logFrames = log + (written - writtenBefore);
                }
                // A smaller count than last time means the log started over.
                var fresh = copied >= copiedBefore ? copied - copiedBefore : copied;
                copiedBefore = copied;
                if (fresh > 0) FlushDatabase();
                // Short, or held back by a reader of an older snapshot: the next pass will do.
                if (log < catchUpFrames || copied < log)
                {
                    catchingUp = false;
                    continue;
                }
                // Passes run back to back until little was written since the last one began: that is the
                // writer's share, to copy and flush itself.
                long pending;
                lock (count) pending = written - writtenBefore;
                catchingUp = pending > FinishFrames;
                if (!catchingUp) finishDue = true;
            }
            catch (Exception ex)
            {
                // Never let maintenance end the thread (or the process); the next pass retries.
                catchingUp = false;
                logger.LogWarning(ex, "A background checkpoint failed; the next one retries");
            }
        }
    }

    /// <summary>
    /// Flushes the pages a pass copied into the database file. SQLite flushes the file only after a
    /// checkpoint that reached the end of the log, which a pass beside a busy writer never does; so
    /// left alone, everything copied since the log last started over would wait for the writer's own
    /// last step and hold it for a flush of tens of megabytes.
    /// </summary>
    private void FlushDatabase()
    {
        var began = Stopwatch.GetTimestamp();
        // Kept open until the end: closing another descriptor of the file would drop SQLite's locks on it.
        databaseFile ??= new FileStream(connection.DataSource, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        databaseFile.Flush(flushToDisk: true);
        StorageMetrics.DatabaseFlush.Record(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
    }

    /// <summary>
    /// A passive checkpoint: never waits for readers or the writer. Answers the log's frames and how many
    /// of them are copied, or null when the other connection's checkpoint is running.
    /// </summary>
    private static (long Log, long Copied)? Checkpoint(SqliteConnection on)
    {
        using var cmd = on.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        using var r = cmd.ExecuteReader();
        if (!r.Read() || r.GetInt64(0) != 0 || r.GetInt64(1) < 0) return null;
        return (r.GetInt64(1), r.GetInt64(2));
    }

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        thread.Join();
        wake.Dispose();
        passIdle.Dispose();
        logFile?.Dispose();
        connection.Dispose();
    }

    /// <summary>Closes the database file's descriptor: called once the writer's connection is closed too.</summary>
    public void CloseDatabaseFile() => databaseFile?.Dispose();
}
