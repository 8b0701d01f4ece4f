using System.Collections.Concurrent;
using System.Data.Common;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Zelq.Server.Storage;

/// <summary>
/// A PostgreSQL database shared by any number of server instances. Every unit of work is a
/// transaction of its own, run by one of a fixed set of writer threads on a connection each; what
/// the units check they hold with row locks or conditional updates, so units of other instances
/// cannot slip between a check and its change.
/// </summary>
internal sealed class PostgresDatabase : StoreDatabase
{
    /// <summary>Held by the instance that migrates the schema; others wait for it.</summary>
    private const long MigrationLock = 0x5A454C51_00000001;

    private const int MaxAttempts = 5;

    private readonly NpgsqlDataSource readers;
    private readonly string writerConnectionString;
    private readonly BlockingCollection<IWorkItem> queue = new(new ConcurrentQueue<IWorkItem>());
    private readonly Thread[] threads;
    private readonly ILogger logger;
    private readonly string where;

    public PostgresDatabase(string connectionString, int writers, ILogger logger)
        : base(PostgresDialect.Instance)
    {
        this.logger = logger;
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException ex)
        {
            throw new StorageUnavailableException("Storage:ConnectionString is not a valid connection string (" + ex.Message + ").", ex);
        }
        where = $"{builder.Host}:{builder.Port}/{builder.Database}";
        readers = NpgsqlDataSource.Create(builder.ConnectionString);
        // Writers run the same few statements all day: prepared on each connection after their second use.
        writerConnectionString = new NpgsqlConnectionStringBuilder(builder.ConnectionString) { MaxAutoPrepare = 64, AutoPrepareMinUsages = 2, Pooling = false }.ConnectionString;
        threads = new Thread[Math.Max(1, writers)];
        for (var i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(RunWriter) { IsBackground = true, Name = "PostgreSQL writer " + (i + 1) };
            threads[i].Start();
        }
    }

    public NpgsqlDataSource DataSource => readers;

    public override Task<T> WriteAsync<T>(Func<WriteContext, T> work, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var item = new WorkItem<T>(work);
        try
        {
            queue.Add(item, CancellationToken.None);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(PostgresDatabase));
        }
        return item.Task;
    }

    protected override async Task<DbConnection> OpenReaderAsync(CancellationToken ct) => await readers.OpenConnectionAsync(ct).ConfigureAwait(false);

    public override async Task<int> MigrateAsync(IReadOnlyList<Migration> migrations, ILogger log, CancellationToken ct)
    {
        NpgsqlConnection connection;
        try
        {
            connection = await readers.OpenConnectionAsync(ct).ConfigureAwait(false);
        }
        catch (Exception ex) when (Unreachable(ex) is { } reason)
        {
            throw new StorageUnavailableException($"Storage:ConnectionString: the database {where} {reason}.", ex);
        }
        await using (connection.ConfigureAwait(false))
        {
            await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_lock($1)", connection) { Parameters = { new() { Value = MigrationLock } } })
                await lockCmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            try
            {
                return await SchemaMigrator.RunAsync(connection, Dialect, migrations, log, ct).ConfigureAwait(false);
            }
            finally
            {
                await using var unlock = new NpgsqlCommand("SELECT pg_advisory_unlock($1)", connection) { Parameters = { new() { Value = MigrationLock } } };
                await unlock.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false);
            }
        }
    }

    /// <summary>Why the first connection failed, in words for the operator; null when it is not a failure to connect.</summary>
    private static string? Unreachable(Exception ex) => ex switch
    {
        PostgresException { SqlState: PostgresErrorCodes.InvalidPassword or PostgresErrorCodes.InvalidAuthorizationSpecification } =>
            "refused the user name or password",
        PostgresException { SqlState: PostgresErrorCodes.InvalidCatalogName } => "does not exist",
        PostgresException p => "refused the connection (" + p.MessageText + ")",
        NpgsqlException { InnerException: SocketException s } => "cannot be reached (" + s.Message + ")",
        NpgsqlException { InnerException: TimeoutException } => "did not answer in time",
        NpgsqlException n => "cannot be reached (" + n.Message + ")",
        SocketException s => "cannot be reached (" + s.Message + ")",
        ArgumentException a => "is not a valid connection string (" + a.Message + ")",
        _ => null,
    };

    private void RunWriter()
    {
        NpgsqlConnection? connection = null;
        foreach (var item in queue.GetConsumingEnumerable())
        {
            try
            {
                if (connection is null)
                {
                    connection = new NpgsqlConnection(writerConnectionString);
                    connection.Open();
                }
                Run(connection, item);
            }
            catch (Exception ex)
            {
                item.Answer(ex);
                if (connection is { State: not System.Data.ConnectionState.Open })
                {
                    // A broken connection is opened anew for the next unit.
                    logger.LogWarning(ex, "A database writer lost its connection");
                    connection.Dispose();
                    connection = null;
                }
            }
        }
        connection?.Dispose();
    }

    private static void Run(NpgsqlConnection connection, IWorkItem item)
    {
        var context = new PostgresWriteContext(connection);
        for (var attempt = 1; ; attempt++)
        {
            using var tx = connection.BeginTransaction();
            context.Transaction = tx;
            try
            {
                item.Execute(context);
                tx.Commit();
                item.Answer(null);
                return;
            }
            catch (WriteRollback rollback)
            {
                tx.Rollback();
                item.Answer(rollback);
                return;
            }
            catch (PostgresException ex) when (attempt < MaxAttempts && ex.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                // Another instance's unit won the rows; this one starts over and sees its outcome.
                tx.Rollback();
            }
        }
    }

    public override async ValueTask DisposeAsync()
    {
        queue.CompleteAdding();
        foreach (var thread in threads) await Task.Run(thread.Join).ConfigureAwait(false);
        queue.Dispose();
        await readers.DisposeAsync().ConfigureAwait(false);
    }

    private interface IWorkItem
    {
        void Execute(WriteContext ctx);

        void Answer(Exception? failure);
    }

    private sealed class WorkItem<T>(Func<WriteContext, T> work) : IWorkItem
    {
        private readonly TaskCompletionSource<T> tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;

        public Task<T> Task => tcs.Task;

        public void Execute(WriteContext ctx) => result = work(ctx);

        public void Answer(Exception? failure)
        {
            if (failure is null) tcs.TrySetResult(result!);
            else if (failure is WriteRollback { Result: T value }) tcs.TrySetResult(value);
            else tcs.TrySetException(failure);
        }
    }
}
