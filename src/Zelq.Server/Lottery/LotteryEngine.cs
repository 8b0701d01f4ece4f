using System.Globalization;
using Microsoft.Extensions.Logging;
using Zelq.Server.Api;
using Zelq.Server.Api.Wire;
using Zelq.Server.Storage;

namespace Zelq.Server.Lottery;

/// <summary>
/// Draws and settles what is due at the clock's now, then tops up every configuration's future
/// events. The background loop and tests call the same <see cref="RunDueWorkAsync"/>; passes never overlap.
/// </summary>
public sealed class LotteryEngine(ILotteryStore store, TimeProvider time, ILogger<LotteryEngine> logger)
{
    private readonly SemaphoreSlim gate = new(1, 1);

    public async Task<DueWorkReport> RunDueWorkAsync(CancellationToken ct = default)
    {
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            var now = time.GetUtcNow().UtcDateTime;
            var drawn = 0;
            foreach (var e in await store.GetEventsToDrawAsync(now, ct).ConfigureAwait(false))
            {
                var numbers = await store.RecordDrawAsync(e.Seq, WinningNumberGenerator.Draw(), now, ct).ConfigureAwait(false);
                logger.LogInformation("Drew event {EventId} ({Type}): {Numbers}", e.Id, e.Type, string.Join(" ", numbers));
                drawn++;
            }
            var settled = 0;
            foreach (var e in await store.GetEventsToSettleAsync(ct).ConfigureAwait(false))
                if (await SettleAsync(e, now, ct).ConfigureAwait(false)) settled++;
            var scheduled = await ScheduleAsync(now, ct).ConfigureAwait(false);
            return new DueWorkReport(drawn, settled, scheduled);
        }
        finally
        {
            gate.Release();
        }
    }

    private async Task<bool> SettleAsync(EventRecord e, DateTime now, CancellationToken ct)
    {
        var numbers = e.WinningNumbers ?? throw new InvalidOperationException($"Event {e.Id} is not drawn.");
        var tickets = await store.LoadTicketsForSettlementAsync(e.Seq, ct).ConfigureAwait(false);
        var result = SettlementCalculator.Compute(e.WinShares, e.PrizePool, numbers, tickets);
        var summary = new PastEventSummaryBody(
            e.Type, WireTime.Format(e.EventStart), e.TicketPrice, e.PrizePool, numbers,
            result.Tiers.Select(t => new PastEventSummaryBody.WinnerGroup(t.Hits.ToString(CultureInfo.InvariantCulture) + " numbers", t.Winners, t.Paid)).ToList());
        var committed = await store.CommitSettlementAsync(new SettlementCommit(
            e.Seq, e.Id, result.WinningTickets, result.VaultCredits, e.Type, ApiJson.Serialize(summary), e.EventStart, now), ct).ConfigureAwait(false);
        if (committed)
            logger.LogInformation("Settled event {EventId}: {Tickets} tickets, {Winners} winning, {Paid} vouchers paid",
                e.Id, tickets.Count, result.WinningTickets.Count, result.Tiers.Sum(t => t.Paid));
        return committed;
    }

    private async Task<int> ScheduleAsync(DateTime now, CancellationToken ct)
    {
        var added = 0;
        foreach (var config in await store.GetConfigsAsync(null, ct).ConfigureAwait(false))
        {
            var future = await store.GetFutureEventsOfConfigAsync(config.Id, now, ct).ConfigureAwait(false);
            var planned = EventScheduler.Plan(config, future, now);
            if (planned.Count > 0) added += await store.InsertEventsAsync(planned, ct).ConfigureAwait(false);
        }
        return added;
    }
}
