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

    /// <summary>Held, for as long as its connection lives, by the instance that runs the lottery's due work.</summary>
    private const long LeadLock = 0x5A454C51_00000002;

    private const int MaxAttempts = 5;

    /// <summary>How often the shared versions are read: other instances' changes show within this.</summary>
    private static readonly TimeSpan VersionPoll = TimeSpan.FromMilliseconds(250);

    private readonly NpgsqlDataSource readers;
    private readonly string writerConnectionString;
    private readonly BlockingCollection<IWorkItem> queue = new(new ConcurrentQueue<IWorkItem>());
    private readonly Thread[] threads;
    private readonly ILogger logger;
    private readonly string where;
    private readonly SemaphoreSlim leadGate = new(1, 1);
    private readonly CancellationTokenSource stopping = new();
    private Task? poller;
    private NpgsqlConnection? leadConnection;
    private long sharedEventsVersion;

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
        // Tells the instances' sessions apart in pg_stat_activity.
        InstanceName = "zelq-" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = InstanceName;
        else InstanceName = builder.ApplicationName;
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

    /// <summary>The application name of this instance's connections.</summary>
    public string InstanceName { get; }

    public override long SharedEventsVersion => Interlocked.Read(ref sharedEventsVersion);

    public override async Task<bool> TryLeadAsync(CancellationToken ct)
    {
        await leadGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (leadConnection is not null)
            {
                try
                {
                    // Still ours while the session lives; a session lock is not taken twice.
                    await using var alive = new NpgsqlCommand("SELECT 1", leadConnection);
                    await alive.ExecuteScalarAsync(ct).ConfigureAwait(false);
                    return true;
                }
                catch (Exception ex) when (ex is NpgsqlException or InvalidOperationException)
                {
                    logger.LogWarning("This instance lost the lead of the lottery's due work with its connection");
                    await leadConnection.DisposeAsync().ConfigureAwait(false);
                    leadConnection = null;
                }
            }
            // A connection of its own outside the pool: the lock lives exactly as long as it does.
            var connection = new NpgsqlConnection(writerConnectionString);
            bool taken;
            try
            {
                await connection.OpenAsync(ct).ConfigureAwait(false);
                await using var take = new NpgsqlCommand("SELECT pg_try_advisory_lock($1)", connection) { Parameters = { new() { Value = LeadLock } } };
                taken = await take.ExecuteScalarAsync(ct).ConfigureAwait(false) is true;
            }
            catch
            {
                await connection.DisposeAsync().ConfigureAwait(false);
                throw;
            }
            if (!taken)
            {
                await connection.DisposeAsync().ConfigureAwait(false);
                return false;
            }
            leadConnection = connection;
            logger.LogInformation("This instance ({Instance}) now runs the lottery's due work", InstanceName);
            return true;
        }
        finally
        {
            leadGate.Release();
        }
    }

    /// <summary>Reads the versions other instances may have moved; called every <see cref="VersionPoll"/>.</summary>
    public async Task RefreshSharedVersionsAsync(CancellationToken ct)
    {
        var connection = await readers.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            await using var cmd = new NpgsqlCommand("SELECT version FROM store_versions WHERE name = 'events'", connection);
            if (await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false) is long version)
                Interlocked.Exchange(ref sharedEventsVersion, version);
        }
    }

    private async Task PollVersionsAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(VersionPoll);
        while (await timer.WaitForNextTickAsync(ct).ConfigureAwait(false))
        {
            try
            {
                await RefreshSharedVersionsAsync(ct).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                // The next tick tries again; meanwhile the caches keep what they have.
                logger.LogDebug(ex, "Reading the shared versions failed");
            }
        }
    }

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
                var from = await SchemaMigrator.RunAsync(connection, Dialect, migrations, log, ct).ConfigureAwait(false);
                await RefreshSharedVersionsAsync(ct).ConfigureAwait(false);
                poller ??= Task.Run(() => PollVersionsAsync(stopping.Token), CancellationToken.None);
                return from;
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
            for (var attempt = 1; ; attempt++)
            {
                var answered = 0;
                try
                {
                    if (connection is null)
                    {
                        connection = new NpgsqlConnection(writerConnectionString);
                        connection.Open();
                    }
                    Run(connection, item, out answered);
                    break;
                }
                catch (Exception ex)
                {
                    var broken = connection is null or { State: not System.Data.ConnectionState.Open };
                    if (broken)
                    {
                        logger.LogWarning(ex, "A database writer lost its connection");
                        connection?.Dispose();
                        connection = null;
                    }
                    // A connection that died before the unit's first answer (the database restarted or
                    // failed over while it sat idle) ran none of it: the unit is run again on a new one.
                    if (broken && answered == 0 && attempt < MaxAttempts) continue;
                    item.Answer(ex);
                    break;
                }
            }
        }
        connection?.Dispose();
    }

    private static void Run(NpgsqlConnection connection, IWorkItem item, out int answered)
    {
        var context = new PostgresWriteContext(connection);
        answered = 0;
        for (var attempt = 1; ; attempt++)
        {
            using var tx = connection.BeginTransaction();
            context.Transaction = tx;
            context.Answered = 0;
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
            finally
            {
                answered = context.Answered;
            }
        }
    }

    public override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken ct)
    {
        try
        {
            return await base.ReadAsync(read, ct).ConfigureAwait(false);
        }
        catch (Exception ex) when (IsBrokenConnection(ex))
        {
            // A pooled connection that died while idle; reads can simply be asked again, once.
            return await base.ReadAsync(read, ct).ConfigureAwait(false);
        }
    }

    private static bool IsBrokenConnection(Exception ex) => ex switch
    {
        PostgresException p => p.SqlState is PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown or PostgresErrorCodes.CannotConnectNow,
        NpgsqlException n => n.IsTransient,
        _ => false,
    };

    public override async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        if (poller is not null)
        {
            try
            {
                await poller.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Stopped.
            }
        }
        if (leadConnection is not null) await leadConnection.DisposeAsync().ConfigureAwait(false);
        queue.CompleteAdding();
        foreach (var thread in threads) await Task.Run(thread.Join).ConfigureAwait(false);
        queue.Dispose();
        await readers.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
        leadGate.Dispose();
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
