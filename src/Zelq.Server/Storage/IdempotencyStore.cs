using System.Text.Json;

namespace Zelq.Server.Storage;

/// <summary>
/// The first outcome of each idempotency key. A money move runs through <see cref="Run"/> inside its
/// own unit of work, so the outcome is stored in the same transaction as the move it answers.
/// </summary>
internal static class IdempotencyStore
{
    /// <summary>How long a key's answer is kept: far longer than any retry of the game.</summary>
    public static readonly TimeSpan KeptFor = TimeSpan.FromDays(2);

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// Runs <paramref name="move"/> once per key: a repeated key gets the stored outcome back and
    /// nothing runs; the same key with another request gets <paramref name="conflict"/>. The caller
    /// holds the player's row (<see cref="BalanceStore.LockPlayer"/>), so two sends of one key at once
    /// cannot both miss the record.
    /// </summary>
    public static TOutcome Run<TOutcome>(WriteContext ctx, long playerId, IdempotencyKey? key, DateTime now, TOutcome conflict, Func<TOutcome> move)
    {
        if (key is null) return move();
        string? storedRequest = null, storedOutcome = null;
        using (var r = ctx.Reader("SELECT request_hash, outcome FROM idempotency WHERE player_id = $1 AND scope = $2 AND key = $3", playerId, key.Scope, key.Key))
        {
            if (r.Read())
            {
                storedRequest = r.GetString(0);
                storedOutcome = r.GetString(1);
            }
        }
        if (storedOutcome is not null)
            return storedRequest == key.RequestHash ? JsonSerializer.Deserialize<TOutcome>(storedOutcome, Json)! : conflict;
        var outcome = move();
        ctx.Exec("DELETE FROM idempotency WHERE created_at < $1", StoreTime.Ticks(now - KeptFor));
        ctx.Exec("INSERT INTO idempotency (player_id, scope, key, request_hash, outcome, created_at) VALUES ($1, $2, $3, $4, $5, $6)",
            playerId, key.Scope, key.Key, key.RequestHash, JsonSerializer.Serialize(outcome, Json), StoreTime.Ticks(now));
        return outcome;
    }
}
