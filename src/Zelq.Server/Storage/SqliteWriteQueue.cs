using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Zelq.Server.Storage;

/// <summary>
/// The one writer of the database. Units of work queue up and run on a single connection; whatever is
/// waiting is committed together (group commit), each unit inside its own savepoint so that a failing
/// one leaves the others' writes intact and its own undone.
/// </summary>
internal sealed class SqliteWriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;
    private readonly Channel<IWorkItem> channel = Channel.CreateUnbounded<IWorkItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection connection;
    private readonly SqliteWriteContext context;
    private readonly ILogger logger;
    private readonly Task loop;

    public SqliteWriteQueue(string connectionString, ILogger logger)
    {
        this.logger = logger;
        connection = new SqliteConnection(connectionString);
        connection.Open();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000; PRAGMA temp_store=MEMORY; PRAGMA cache_size=-65536; PRAGMA mmap_size=268435456;";
            cmd.ExecuteNonQuery();
        }
        context = new SqliteWriteContext(connection);
        loop = Task.Factory.StartNew(RunLoopAsync, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    public Task<T> RunAsync<T>(Func<SqliteWriteContext, T> work, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        var item = new WorkItem<T>(work);
        if (!channel.Writer.TryWrite(item)) throw new ObjectDisposedException(nameof(SqliteWriteQueue));
        return item.Task;
    }

    private async Task RunLoopAsync()
    {
        var batch = new List<IWorkItem>(MaxBatch);
        var reader = channel.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var item)) batch.Add(item);
            if (batch.Count > 0) RunBatch(batch);
        }
    }

    private void RunBatch(List<IWorkItem> batch)
    {
        var succeeded = new bool[batch.Count];
        try
        {
            using var tx = connection.BeginTransaction(deferred: false);
            context.Transaction = tx;
            for (var i = 0; i < batch.Count; i++)
            {
                context.Exec("SAVEPOINT unit");
                try
                {
                    batch[i].Execute(context);
                    context.Exec("RELEASE unit");
                    succeeded[i] = true;
                }
                catch (Exception ex)
                {
                    context.Exec("ROLLBACK TO unit");
                    context.Exec("RELEASE unit");
                    batch[i].Fail(ex);
                }
            }
            tx.Commit();
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "A write batch of {Count} units failed to commit", batch.Count);
            // Nothing of the batch was committed: every unit still waiting fails.
            foreach (var item in batch) item.Fail(ex);
            return;
        }
        finally
        {
            context.Transaction = null;
        }
        for (var i = 0; i < batch.Count; i++)
            if (succeeded[i]) batch[i].Complete();
    }

    public async ValueTask DisposeAsync()
    {
        channel.Writer.TryComplete();
        await loop.ConfigureAwait(false);
        context.DisposeCommands();
        await connection.DisposeAsync().ConfigureAwait(false);
    }

    private interface IWorkItem
    {
        void Execute(SqliteWriteContext ctx);
        void Fail(Exception ex);
        void Complete();
    }

    private sealed class WorkItem<T>(Func<SqliteWriteContext, T> work) : IWorkItem
    {
        private readonly TaskCompletionSource<T> tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;

        public Task<T> Task => tcs.Task;

        public void Execute(SqliteWriteContext ctx) => result = work(ctx);

        public void Fail(Exception ex)
        {
            if (ex is WriteRollback { Result: T value }) tcs.TrySetResult(value);
            else tcs.TrySetException(ex);
        }

        public void Complete() => tcs.TrySetResult(result!);
    }
}
