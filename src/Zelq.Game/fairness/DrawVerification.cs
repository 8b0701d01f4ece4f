namespace Zelq.Game.Fairness;

/// <summary>A finished check of one draw: its status and, where the checks ran, one result per check.</summary>
public sealed record DrawVerification(DrawVerificationStatus Status, IReadOnlyList<DrawCheckResult> Results, DrawEvidence? Evidence)
{
    /// <summary>
    /// Fetches the record, the whole ticket list, the own tickets' proofs and the beacon's answer, then checks.
    /// <paramref name="progress"/> hears (tickets loaded, tickets in the draw). Throws <see cref="FairDrawException"/> when something cannot be reached.
    /// </summary>
    public static async Task<DrawVerification> RunAsync(
        FairDrawClient client, string eventId, IReadOnlyList<FairTicket> ownTickets, KnownCommitment? known, DateTimeOffset? salesOpened,
        IReadOnlyList<int>? shownNumbers, string? beaconUrl, Action<long, long>? progress, CancellationToken ct)
    {
        if (await client.GetDrawAsync(eventId, ct).ConfigureAwait(false) is not { } draw) return new(DrawVerificationStatus.UnknownEvent, [], null);
        if (!draw.verifiable) return new(DrawVerificationStatus.NotVerifiable, [], null);
        if (draw.numbers is null || draw.seed is null) return new(DrawVerificationStatus.NotDrawn, [], null);
        var total = draw.ticketCount ?? 0;
        progress?.Invoke(0, total);
        var tickets = await client.GetTicketsAsync(eventId, n => progress?.Invoke(n, total), ct).ConfigureAwait(false);
        var own = new List<(FairTicket, FairProof?)>(ownTickets.Count);
        var listed = tickets.GroupBy(t => t.id).ToDictionary(g => g.Key, g => g.First());
        foreach (var t in ownTickets)
        {
            // A ticket named by its id alone is checked with the numbers the list gives it.
            var ticket = t.numbers.Length == 0 && listed.TryGetValue(t.id, out var found) ? found : t;
            own.Add((ticket, await client.GetProofAsync(eventId, t.id, ct).ConfigureAwait(false)));
        }

        (long, long)? info = null;
        string? answer = null;
        var asked = draw.beacon is not null && !string.IsNullOrWhiteSpace(beaconUrl);
        if (asked)
        {
            try
            {
                info = await client.GetBeaconInfoAsync(beaconUrl!, ct).ConfigureAwait(false);
                if (draw.beacon!.round is { } round) answer = await client.GetBeaconRandomnessAsync(beaconUrl!, round, ct).ConfigureAwait(false);
            }
            catch (FairDrawException)
            {
                // An unreachable beacon fails the beacon check alone; the other four still tell.
                info = null;
            }
        }
        var evidence = new DrawEvidence
        {
            Draw = draw, Tickets = tickets, OwnTickets = own, Known = known, SalesOpened = salesOpened, ShownNumbers = shownNumbers,
            BeaconAsked = asked, BeaconInfo = info, BeaconAnswer = answer,
        };
        var results = DrawVerifier.Check(evidence);
        return new(results.All(r => r.Holds) ? DrawVerificationStatus.Verified : DrawVerificationStatus.Failed, results, evidence);
    }
}
