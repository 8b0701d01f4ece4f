/*
 * Answers the session player's calls to read or change a daily ticket limit, and builds the
 * refusal for a limit already used up. Both calls take the player id from the session and the UTC
 * time from the injected clock, let the store do the work, and pass the status it returns through
 * one shared mapping, so a change answers in the same shape as a read.
 */
using Microsoft.AspNetCore.Http;
using Zelq.Server.Api.Wire;
using Zelq.Server.Care;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>The server functions reading and changing the session player's daily ticket limit.</summary>
internal sealed class SpendLimitFunctions(ILotteryStore store, TimeProvider time)
{
    public const string Get = "GetSpendLimitFunction";
    public const string Set = "SetSpendLimitFunction";

    public async Task<IResult> GetAsync(SessionRecord session, CancellationToken ct) =>
        Answer(await store.GetSpendLimitAsync(session.PlayerId, time.GetUtcNow().UtcDateTime, ct).ConfigureAwait(false));

    public async Task<IResult> SetAsync(SpendLimitParameters p, SessionRecord session, CancellationToken ct)
    {
        // Null passes as "no limit"; 0 or 1001 is refused here, before the store is touched.
        if (!SpendLimitRules.IsValid(p.DailyLimit))
            return ApiErrors.Hosted(StatusCodes.Status400BadRequest, "InvalidParams", $"dailyLimit must be empty or a number of tickets from 1 to {SpendLimitRules.MaxLimit}.");
        return Answer(await store.SetSpendLimitAsync(session.PlayerId, p.DailyLimit, time.GetUtcNow().UtcDateTime, ct).ConfigureAwait(false));
    }

    public static IResult Reached(int limit, DateTime now) =>
        ApiErrors.Hosted(StatusCodes.Status400BadRequest, "FunctionRefused", ApiErrors.DailyLimitReached, SpendLimitRules.ReachedMessage(limit, now));

    /// <summary>
    /// A null PendingLimit alone is ambiguous: with HasPending true it means the limit will be
    /// switched off, with false that nothing waits. Both are therefore sent.
    /// </summary>
    private static IResult Answer(SpendLimitStatus status) => Results.Json(new ExecuteFunctionResponse(new SpendLimitBody(
        status.State.Limit, status.State.HasPending, status.State.PendingLimit,
        status.State.PendingFrom is { } from ? WireTime.Format(from) : null,
        status.UsedToday, status.LeftToday, WireTime.Format(status.ResetsAt))), ApiJson.Options);
}
