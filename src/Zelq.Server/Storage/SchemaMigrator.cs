using System.Data.Common;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Zelq.Server.Storage;

/// <summary>
/// Applies the steps a database lacks, each in a transaction of its own together with its row in
/// schema_version, so that a step is either wholly there or not at all. The caller makes sure that no
/// other instance migrates the same database at the same time.
/// </summary>
internal static class SchemaMigrator
{
    public static async Task<int> RunAsync(DbConnection connection, SqlDialect dialect, IReadOnlyList<Migration> migrations, ILogger logger, CancellationToken ct)
    {
        await ExecAsync(connection, null, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)", ct).ConfigureAwait(false);
        var current = await CurrentAsync(connection, ct).ConfigureAwait(false);
        var latest = migrations.Count == 0 ? 0 : migrations[^1].Version;
        if (current > latest)
            throw new InvalidOperationException($"The database has schema version {current}, newer than this server knows ({latest}).");
        foreach (var step in migrations.Where(m => m.Version > current).OrderBy(m => m.Version))
        {
            var tx = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
            await using (tx.ConfigureAwait(false))
            {
                await ExecAsync(connection, tx, step.For(dialect), ct).ConfigureAwait(false);
                await ExecAsync(connection, tx, "INSERT INTO schema_version (version) VALUES (" + step.Version.ToString(CultureInfo.InvariantCulture) + ")", ct).ConfigureAwait(false);
                await tx.CommitAsync(ct).ConfigureAwait(false);
            }
            logger.LogInformation("Database schema step {Version} applied: {Description}", step.Version, step.Description);
        }
        return current;
    }

    private static async Task<int> CurrentAsync(DbConnection connection, CancellationToken ct)
    {
        await using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT MAX(version) FROM schema_version";
        var value = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        return value is null or DBNull ? 0 : Convert.ToInt32(value, CultureInfo.InvariantCulture);
    }

    private static async Task ExecAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct)
    {
        await using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }
}
