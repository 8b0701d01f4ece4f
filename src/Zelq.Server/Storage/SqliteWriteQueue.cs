using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using SQLitePCL;

namespace Zelq.Server.Storage;

/// <summary>
/// The one writer of the database. Units of work queue up and run on a single connection; whatever is
/// waiting is committed together (group commit), and a failing unit leaves the others' writes intact and
/// its own undone (see <see cref="RunBatch"/>). Every unit of a batch is answered after the batch
/// commits. While writes stream in from many callers, a lone unit waits up to a millisecond for company
/// (see <see cref="Linger"/>). Checkpoints run beside the writer (<see cref="SqliteCheckpointer"/>).
/// </summary>
internal sealed class SqliteWriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;

    /// <summary>A batch this large shares its pages well enough: it commits without waiting for more.</summary>
    private const int LingerUnits = 16;

    /// <summary>How long a unit at most waits for company, from when it was queued.</summary>
    private static readonly long LingerTicks = Stopwatch.Frequency / 1000;

    /// <summary>Units wait for company only when the last batch ended this recently: a write on a quiet server goes at once.</summary>
    private static readonly long BusyTicks = Stopwatch.Frequency / 100;

    private readonly BlockingCollection<IWorkItem> queue = new(new ConcurrentQueue<IWorkItem>());
    private readonly SqliteConnection connection;
    private readonly SqliteWriteContext context;
    private readonly SqliteCheckpointer checkpointer;
    private readonly ILogger logger;
    private readonly Thread thread;
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long lastBatchEnd = long.MinValue / 2;
    private bool hadCompany;

    public SqliteWriteQueue(string connectionString, ILogger logger, int checkpointPassFrames, int checkpointRestartFrames)
    {
        this.logger = logger;
        connection = new SqliteConnection(connectionString);
        connection.Open();
        using (var cmd = connection.CreateCommand())
        {
            // NORMAL in WAL mode: a commit is written to the log without waiting for the disk, so it
            // survives a crash of this process; the log is flushed to disk by every checkpoint.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA busy_timeout=5000; " +
                "PRAGMA temp_store=MEMORY; PRAGMA cache_size=-65536; PRAGMA mmap_size=268435456;";
            cmd.ExecuteNonQuery();
        }
        checkpointer = new SqliteCheckpointer(connectionString, logger, checkpointPassFrames, checkpointRestartFrames);
        context = new SqliteWriteContext(connection);
        // A thread of its own: behind a busy thread pool the writer would wait its turn between batches.
        thread = new Thread(Run) { IsBackground = true, Name = "SQLite writer" };
        thread.Start();
    }

    public Task<T> RunAsync<T>(Func<WriteContext, T> work, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        var item = new WorkItem<T>(work);
        try
        {
            queue.Add(item, CancellationToken.None);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(SqliteWriteQueue));
        }
        return item.Task;
    }

    private void Run()
    {
        try
        {
            var batch = new List<IWorkItem>(MaxBatch);
            foreach (var first in queue.GetConsumingEnumerable())
            {
                batch.Clear();
                batch.Add(first);
                while (batch.Count < MaxBatch && queue.TryTake(out var item)) batch.Add(item);
                // Only while writes come from more than one caller: one caller waiting for each answer before
                // its next write would wait for company in vain every time.
                if (batch.Count < LingerUnits && hadCompany && Stopwatch.GetTimestamp() - lastBatchEnd < BusyTicks) Linger(batch, first.Queued + LingerTicks);
                RunBatch(batch);
                lastBatchEnd = Stopwatch.GetTimestamp();
                hadCompany = batch.Count > 1 || queue.Count > 0;
                if (checkpointer.FinishDue)
                {
                    var pause = Stopwatch.GetTimestamp();
                    checkpointer.Finish(connection);
                    StorageMetrics.WriterPause.Record(Stopwatch.GetElapsedTime(pause).TotalMilliseconds);
                }
            }
            stopped.TrySetResult();
        }
        catch (Exception ex)
        {
            stopped.TrySetException(ex);
        }
    }

    /// <summary>
    /// Waits for more units until <paramref name="until"/>. Every commit writes each page it changed to the
    /// log whole, and the tails of the ticket and ledger tables and their indexes change in every purchase:
    /// a few purchases committed together write those pages once, so the log grows (and must start over,
    /// a pause of the writer's) several times more slowly under a steady stream of lone purchases.
    /// </summary>
    private void Linger(List<IWorkItem> batch, long until)
    {
        while (batch.Count < LingerUnits)
        {
            if (queue.TryTake(out var item))
            {
                batch.Add(item);
                continue;
            }
            var left = until - Stopwatch.GetTimestamp();
            if (left <= 0 || queue.IsAddingCompleted) return;
            var wait = (int)Math.Ceiling(left * 1000.0 / Stopwatch.Frequency);
            if (!queue.TryTake(out item, wait)) return;
            batch.Add(item);
        }
    }

    private void RunBatch(List<IWorkItem> batch)
    {
        var began = Stopwatch.GetTimestamp();
        if (StorageMetrics.QueueWait.Enabled)
            foreach (var item in batch) StorageMetrics.QueueWait.Record(Stopwatch.GetElapsedTime(item.Queued, began).TotalMilliseconds);
        try
        {
            // A savepoint copies aside every page its unit touches, which made up a sixth of a purchase's
            // cost, though units almost never fail: the batch runs without them, and only when one fails
            // is it rolled back and run again unit by unit in savepoints, the failed one keeping its
            // first answer rather than running twice.
            var failed = Run(batch, skip: -1, savepoints: false);
            if (failed >= 0 && batch.Count > 1) Run(batch, skip: failed, savepoints: true);
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "A write batch of {Count} units failed to commit", batch.Count);
            // Nothing of the batch was committed: every unit fails.
            foreach (var item in batch) item.Answer(ex);
            return;
        }
        // Pages the pager wrote since the last call: in WAL mode, the frames this commit appended.
        raw.sqlite3_db_status(connection.Handle, raw.SQLITE_DBSTATUS_CACHE_WRITE, out var frames, out _, 1);
        checkpointer.Written(frames);
        StorageMetrics.BatchDuration.Record(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
        StorageMetrics.BatchUnits.Record(batch.Count);
        StorageMetrics.BatchPages.Record(frames);
        foreach (var item in batch) item.Answer(null);
    }

    /// <summary>
    /// Runs the units of <paramref name="batch"/> but <paramref name="skip"/> in one transaction. With
    /// <paramref name="savepoints"/> a failing unit is undone alone and the rest commit; without, the first
    /// unit to fail rolls everything back and its index is answered (-1 once all committed).
    /// </summary>
    private int Run(List<IWorkItem> batch, int skip, bool savepoints)
    {
        using var tx = connection.BeginTransaction(deferred: false);
        context.Transaction = tx;
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                if (i == skip) continue;
                var item = batch[i];
                if (savepoints) context.Exec("SAVEPOINT unit");
                try
                {
                    item.Execute(context);
                    if (savepoints) context.Exec("RELEASE unit");
                }
                catch (Exception ex)
                {
                    item.Failed(ex);
                    if (!savepoints)
                    {
                        tx.Rollback();
                        return i;
                    }
                    context.Exec("ROLLBACK TO unit");
                    context.Exec("RELEASE unit");
                }
            }
            tx.Commit();
            return -1;
        }
        finally
        {
            context.Transaction = null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        queue.CompleteAdding();
        await stopped.Task.ConfigureAwait(false);
        checkpointer.Dispose();
        context.DisposeCommands();
        // Closed for real rather than pooled: the last connection to close copies the rest of the log
        // into the file and removes it, so a stopped server leaves no large log behind.
        SqliteConnection.ClearPool(connection);
        await connection.DisposeAsync().ConfigureAwait(false);
        checkpointer.CloseDatabaseFile();
        queue.Dispose();
    }

    private interface IWorkItem
    {
        long Queued { get; }

        void Execute(WriteContext ctx);

        /// <summary>The unit threw and its writes were undone; it is answered with the batch.</summary>
        void Failed(Exception ex);

        /// <summary>Gives the caller the unit's outcome, or <paramref name="batchFailure"/> when the batch did not commit.</summary>
        void Answer(Exception? batchFailure);
    }

    private sealed class WorkItem<T>(Func<WriteContext, T> work) : IWorkItem
    {
        private readonly TaskCompletionSource<T> tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;
        private Exception? failure;

        public Task<T> Task => tcs.Task;

        public long Queued { get; } = Stopwatch.GetTimestamp();

        public void Execute(WriteContext ctx) => result = work(ctx);

        public void Failed(Exception ex) => failure = ex;

        public void Answer(Exception? batchFailure)
        {
            var ex = batchFailure ?? failure;
            if (ex is null) tcs.TrySetResult(result!);
            else if (ex is WriteRollback { Result: T value }) tcs.TrySetResult(value);
            else tcs.TrySetException(ex);
        }
    }
}
