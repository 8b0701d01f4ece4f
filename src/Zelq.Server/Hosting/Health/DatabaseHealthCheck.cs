using Dapper;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Zelq.Server.Storage;

namespace Zelq.Server.Hosting.Health;

/// <summary>Reads the schema version through the store's own reader: the database answers, and with which schema.</summary>
internal sealed class DatabaseHealthCheck(ILotteryStore store) : IHealthCheck
{
    public const string SchemaVersion = "schemaVersion";

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            // The store owns the database (and disposes it); the check only borrows its reader.
            var database = ((LotteryStore)store).Database;
            var version = await database.ReadAsync(c => c.ExecuteScalarAsync<int?>("SELECT MAX(version) FROM schema_version"), cancellationToken).ConfigureAwait(false);
            return HealthCheckResult.Healthy(data: new Dictionary<string, object> { [SchemaVersion] = version ?? 0 });
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return HealthCheckResult.Unhealthy("The database cannot be reached.", e);
        }
    }
}
