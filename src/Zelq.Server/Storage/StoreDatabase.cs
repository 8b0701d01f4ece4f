using System.Data.Common;
using Dapper;
using Microsoft.Extensions.Logging;

namespace Zelq.Server.Storage;

/// <summary>
/// The reader and writer every area store shares. Reads run on a connection of their own and see the
/// last committed state; writes run as units of work, each committed whole or not at all.
/// </summary>
internal abstract class StoreDatabase : IAsyncDisposable
{
    protected StoreDatabase(SqlDialect dialect)
    {
        Dialect = dialect;
        // Rows map to types by column name: player_key fills PlayerKey.
        DefaultTypeMap.MatchNamesWithUnderscores = true;
    }

    public SqlDialect Dialect { get; }

    /// <summary>Runs <paramref name="work"/> as one unit; a <see cref="WriteRollback"/> it throws undoes it and answers its result.</summary>
    public abstract Task<T> WriteAsync<T>(Func<WriteContext, T> work, CancellationToken ct);

    public virtual async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken ct)
    {
        var connection = await OpenReaderAsync(ct).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
            return await read(connection).ConfigureAwait(false);
    }

    protected abstract Task<DbConnection> OpenReaderAsync(CancellationToken ct);

    /// <summary>
    /// Hands the first three columns of every row of <paramref name="sql"/> (integers, never null; its one
    /// parameter written <c>@p</c>) to <paramref name="row"/>: for reads of a million rows at once.
    /// </summary>
    public virtual Task ReadIntegerRowsAsync(string sql, long p, Action<long, long, long> row, CancellationToken ct) =>
        ReadAsync(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            var parameter = cmd.CreateParameter();
            parameter.ParameterName = "p";
            parameter.Value = p;
            cmd.Parameters.Add(parameter);
            // This provider's ReadAsync only wraps Read; a plain loop spares a task per row.
            using var r = cmd.ExecuteReader();
            while (r.Read()) row(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
            return Task.FromResult(0);
        }, ct);

    /// <summary>Brings the schema up to the last of <paramref name="migrations"/>; returns the version it started from.</summary>
    public abstract Task<int> MigrateAsync(IReadOnlyList<Migration> migrations, ILogger logger, CancellationToken ct);

    /// <summary>
    /// Whether this instance may run the lottery's due work now (scheduling, close, draw, settlement).
    /// Only one instance of those sharing a database holds the lead at a time; one that stops or loses
    /// its connection hands it to the next that asks.
    /// </summary>
    public virtual Task<bool> TryLeadAsync(CancellationToken ct) => Task.FromResult(true);

    /// <summary>The events version as other instances moved it; 0 where no other instance can write.</summary>
    public virtual long SharedEventsVersion => 0;

    public abstract ValueTask DisposeAsync();
}
