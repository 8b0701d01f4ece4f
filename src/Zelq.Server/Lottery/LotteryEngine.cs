using System.Globalization;
using Microsoft.Extensions.Logging;
using Zelq.Server.Api;
using Zelq.Server.Api.Wire;
using Zelq.Server.Fairness;
using Zelq.Server.Storage;

namespace Zelq.Server.Lottery;

/// <summary>
/// Draws and settles what is due at the clock's now, then tops up every configuration's future
/// events. The background loop and tests call the same <see cref="RunDueWorkAsync"/>; passes never overlap.
/// </summary>
public sealed class LotteryEngine(ILotteryStore store, TimeProvider time, ILogger<LotteryEngine> logger, BeaconClient? beacon = null, TimeSpan? beaconTimeout = null)
{
    public static readonly TimeSpan DefaultBeaconTimeout = TimeSpan.FromSeconds(300);

    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly TimeSpan beaconWait = beaconTimeout ?? DefaultBeaconTimeout;
    private BeaconInfo? beaconInfo;
    private TaskCompletionSource passed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Completes when a pass that starts after this read has finished: a management change runs one
    /// that may plan earlier work, so a loop asleep until the next due moment looks again.
    /// </summary>
    public Task NextPassFinished => Volatile.Read(ref passed).Task;

    public async Task<DueWorkReport> RunDueWorkAsync(CancellationToken ct = default)
    {
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            // Instances sharing a database take turns: the one holding the lead does the pass.
            if (!await store.TryLeadAsync(ct).ConfigureAwait(false)) return new DueWorkReport(0, 0, 0);
            var now = time.GetUtcNow().UtcDateTime;
            foreach (var e in await store.GetEventsAwaitingRootAsync(now, ct).ConfigureAwait(false))
                await CloseAsync(e, now, ct).ConfigureAwait(false);
            var drawn = 0;
            foreach (var e in await store.GetEventsToDrawAsync(now, ct).ConfigureAwait(false))
            {
                if (await PickNumbersAsync(e, now, ct).ConfigureAwait(false) is not { } picked) continue;
                var numbers = await store.RecordDrawAsync(e.Seq, picked, now, ct).ConfigureAwait(false);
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
            Interlocked.Exchange(ref passed, new(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
        }
    }

    /// <summary>
    /// When a pass next has work, as far as this store knows after a pass at <paramref name="now"/>: the
    /// nearest close of sales or draw after it (a draw also makes room for the next planned event);
    /// <paramref name="now"/> itself while an event that has started is still not drawn or settled (a
    /// beacon round not out yet); null when nothing is planned.
    /// </summary>
    public async Task<DateTimeOffset?> NextDueAsync(DateTimeOffset now, CancellationToken ct = default)
    {
        var at = now.UtcDateTime;
        DateTime? next = null;
        foreach (var e in await store.GetUnsettledEventsAsync(ct).ConfigureAwait(false))
        {
            if (e.EventStart <= at) return now;
            if (e.RegistrationEnd > at && (next is null || e.RegistrationEnd < next)) next = e.RegistrationEnd;
            if (next is null || e.EventStart < next) next = e.EventStart;
        }
        return next is { } due ? new DateTimeOffset(DateTime.SpecifyKind(due, DateTimeKind.Utc)) : null;
    }

    /// <summary>Ends registration for good, then takes the root over the tickets that made it in.</summary>
    private async Task CloseAsync(EventRecord e, DateTime now, CancellationToken ct)
    {
        await store.CloseRegistrationAsync(e.Seq, now, ct).ConfigureAwait(false);
        var builder = new TicketTreeBuilder();
        await store.ScanEventTicketsAsync(e.Seq, 0, long.MaxValue, t => builder.Add(t.Id, t.PackedNumbers), ct).ConfigureAwait(false);
        var (root, blocks) = builder.Finish();
        if (await store.RecordTicketRootAsync(e.Seq, builder.Count, root, blocks, ct).ConfigureAwait(false))
            logger.LogInformation("Closed event {EventId}: {Count} tickets, root {Root}", e.Id, builder.Count, root);
    }

    /// <summary>The numbers of a due event, or null while it still waits for its beacon round.</summary>
    private async Task<int[]?> PickNumbersAsync(EventRecord e, DateTime now, CancellationToken ct)
    {
        var proof = await store.GetDrawProofAsync(e.Seq, ct).ConfigureAwait(false);
        // Events planned before draws were committed keep the plain secure pick.
        if (proof is null) return WinningNumberGenerator.Draw();
        if (!proof.HasRoot)
        {
            await CloseAsync(e, now, ct).ConfigureAwait(false);
            proof = await store.GetDrawProofAsync(e.Seq, ct).ConfigureAwait(false) ?? throw new InvalidOperationException($"Event {e.Id} lost its draw proof.");
        }
        if (beacon is not null && !proof.HasBeaconOutcome)
        {
            if (!await TakeBeaconAsync(e, now, ct).ConfigureAwait(false)) return null;
            proof = await store.GetDrawProofAsync(e.Seq, ct).ConfigureAwait(false) ?? throw new InvalidOperationException($"Event {e.Id} lost its draw proof.");
        }
        return DrawNumbers.Derive(proof.Seed, e.Id, proof.TicketsRoot!, proof.BeaconRandomness ?? "", e.NumberPoolSize, e.UserPickPoolSize);
    }

    /// <summary>Stores the event's beacon round once it is out, or its absence once the wait is over; false while waiting.</summary>
    private async Task<bool> TakeBeaconAsync(EventRecord e, DateTime now, CancellationToken ct)
    {
        beaconInfo ??= await beacon!.GetInfoAsync(ct).ConfigureAwait(false);
        long? round = beaconInfo is { } info ? BeaconSchedule.RoundAfter(info.GenesisTime, info.Period, e.RegistrationEnd) : null;
        if (round is { } r && now >= BeaconSchedule.RoundTime(beaconInfo!.GenesisTime, beaconInfo.Period, r))
        {
            if (await beacon!.GetRandomnessAsync(r, ct).ConfigureAwait(false) is { } randomness)
            {
                await store.RecordBeaconAsync(e.Seq, r, randomness, ct).ConfigureAwait(false);
                return true;
            }
        }
        if (now < e.EventStart + beaconWait) return false;
        logger.LogWarning("Beacon round {Round} for event {EventId} could not be had; drawing without it", round, e.Id);
        await store.RecordBeaconAsync(e.Seq, round, null, ct).ConfigureAwait(false);
        return true;
    }

    private async Task<bool> SettleAsync(EventRecord e, DateTime now, CancellationToken ct)
    {
        var numbers = e.WinningNumbers ?? throw new InvalidOperationException($"Event {e.Id} is not drawn.");
        var tickets = await store.LoadTicketsForSettlementAsync(e.Seq, ct).ConfigureAwait(false);
        var result = SettlementCalculator.Compute(e.WinShares, e.PrizePool, numbers, tickets);
        var summary = new PastEventSummaryBody(
            e.Type, WireTime.Format(e.EventStart), e.TicketPrice, e.PrizePool, numbers,
            result.Tiers.Select(t => new PastEventSummaryBody.WinnerGroup(t.Hits.ToString(CultureInfo.InvariantCulture) + " numbers", t.Winners, t.Paid)).ToList());
        var tiers = ApiJson.Serialize(result.Tiers.Select(t => new FairTierBody(t.Hits, t.Winners, t.Winners == 0 ? 0 : t.Paid / t.Winners)).ToList());
        var committed = await store.CommitSettlementAsync(new SettlementCommit(
            e.Seq, e.Id, result.WinningTickets, result.VaultCredits, e.Type, ApiJson.Serialize(summary), e.EventStart, now, tiers), ct).ConfigureAwait(false);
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
