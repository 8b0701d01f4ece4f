/*
 * Reads and writes two key-value tables, meta and title_data, through one StoreDatabase. Reads run
 * Dapper queries on the connection ReadAsync hands out, while writes run as a unit of work whose
 * Exec binds its arguments to $1 and $2 by position. Both upsert statements are public constants,
 * so a larger unit of work can run them with its own writes.
 */
using Dapper;

namespace Zelq.Server.Storage;

/// <summary>The server's own key-value meta data and the title data the hosted service serves to games.</summary>
internal sealed class TitleDataStore(StoreDatabase db)
{
    public const string UpsertMeta = "INSERT INTO meta (key, value) VALUES ($1, $2) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
    public const string UpsertTitleData = "INSERT INTO title_data (key, value) VALUES ($1, $2) ON CONFLICT (key) DO UPDATE SET value = excluded.value";

    public Task<string?> GetMetaAsync(string key, CancellationToken ct) =>
        db.ReadAsync(c => c.ExecuteScalarAsync<string?>(new CommandDefinition("SELECT value FROM meta WHERE key = @key", new { key }, cancellationToken: ct)), ct);

    public Task SetMetaAsync(string key, string value, CancellationToken ct) => db.WriteAsync(ctx => ctx.Exec(UpsertMeta, key, value), ct);

    /// <summary>
    /// Null keys means the whole table. A requested key that has no row is left out of the result,
    /// so callers must check for it.
    /// </summary>
    public Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync(IReadOnlyCollection<string>? keys, CancellationToken ct) =>
        db.ReadAsync<IReadOnlyDictionary<string, string>>(async c =>
        {
            var rows = await c.QueryAsync<(string Key, string Value)>(new CommandDefinition("SELECT key, value FROM title_data", cancellationToken: ct)).ConfigureAwait(false);
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in rows)
                if (keys is null || keys.Contains(key)) result[key] = value;
            return result;
        }, ct);

    /// <summary>
    /// With onlyIfMissing an existing value stays untouched; otherwise it is overwritten.
    /// </summary>
    public Task SetTitleDataAsync(string key, string jsonValue, bool onlyIfMissing, CancellationToken ct) =>
        db.WriteAsync(ctx => ctx.Exec(onlyIfMissing ? "INSERT INTO title_data (key, value) VALUES ($1, $2) ON CONFLICT (key) DO NOTHING" : UpsertTitleData, key, jsonValue), ct);
}
