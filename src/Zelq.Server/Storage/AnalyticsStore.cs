/*
 * Stores batches of analytics events through one write unit and counts the rows kept.
 */
using Dapper;

namespace Zelq.Server.Storage;

/// <summary>Ingested analytics events, each kept once by its id.</summary>
internal sealed class AnalyticsStore(StoreDatabase db)
{
    /// <summary>
    /// The result lines up with the input by index: true where the event was new, false where its
    /// id was already stored.
    /// </summary>
    public Task<bool[]> StoreAsync(IReadOnlyList<AnalyticsEventRecord> events, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            var fresh = new bool[events.Count];
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                // A conflict on event_id affects zero rows, so a repeat yields false; a second
                // copy of an id within the same batch does too.
                fresh[i] = ctx.Exec(
                    "INSERT INTO analytics_events (event_id, app_id, name, type, timestamp, app_version, user_id, session_id, body, received_at) VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10) " +
                    "ON CONFLICT (event_id) DO NOTHING",
                    e.EventId, e.AppId, e.Name, e.Type, e.Timestamp, e.AppVersion, e.UserId, e.SessionId, e.Body, StoreTime.Ticks(e.ReceivedAt)) == 1;
            }
            return fresh;
        }, ct);

    public Task<long> CountAsync(CancellationToken ct) =>
        db.ReadAsync(c => c.ExecuteScalarAsync<long>(new CommandDefinition("SELECT COUNT(*) FROM analytics_events", cancellationToken: ct)), ct);
}
