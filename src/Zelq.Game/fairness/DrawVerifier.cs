/*
 * Judges one draw by comparing its published record with values worked out again from the
 * evidence. Check runs the five checks independently, so one failure does not hide the others, and
 * returns them in the order of DrawCheck. Each check first handles missing data, then looks for a
 * mismatch, and reaches its passing result last. Hashing is left to DrawHashes and
 * TicketRootBuilder, and the numbers, tiers and beacon round to DrawRecompute. Nothing is fetched
 * here: DrawVerification.RunAsync gathers the evidence beforehand.
 */
using System.Globalization;
using System.Security.Cryptography;

namespace Zelq.Game.Fairness;

/// <summary>Runs the five checks of a draw over its evidence. Pure: the same evidence always gives the same answer.</summary>
public static class DrawVerifier
{
    public static IReadOnlyList<DrawCheckResult> Check(DrawEvidence evidence) =>
    [
        CheckCommitment(evidence),
        CheckTickets(evidence),
        CheckNumbers(evidence),
        CheckTiers(evidence),
        CheckBeacon(evidence),
    ];

    private static DrawCheckResult CheckCommitment(DrawEvidence e)
    {
        const DrawCheck C = DrawCheck.Commitment;
        var seed = DrawHashes.FromHex(e.Draw.seed);
        if (seed is null || e.Draw.commitment is null)
            return new(C, false, "string_verify_seed_missing", "The server has not published the seed of this draw.");
        // The hash is taken over the decoded seed bytes, not over the hex text, and the letter
        // case of the published hex does not matter.
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(seed)), e.Draw.commitment, StringComparison.OrdinalIgnoreCase))
            return new(C, false, "string_verify_seed_mismatch", "The published seed does not match the commitment made before the draw.");
        // The seed matching its commitment does not show that the commitment stayed the same, so
        // it is also compared with the one recorded earlier, if there is one.
        if (e.Known is { } known)
        {
            if (!string.Equals(known.Commitment, e.Draw.commitment, StringComparison.OrdinalIgnoreCase))
                return new(C, false, "string_verify_commitment_changed", "The commitment differs from the one this game saw on {0}.", When(known.FirstSeen));
            // Seeing the commitment no later than the opening of sales only earns a stronger
            // message; a later first sighting, or an unknown opening time, still holds.
            if (e.SalesOpened is { } opened && known.FirstSeen <= opened)
                return new(C, true, "string_verify_commitment_early", "The seed matches the commitment this game saw on {0}, before ticket sales opened.", When(known.FirstSeen));
            return new(C, true, "string_verify_commitment_seen", "The seed matches the commitment this game saw on {0}.", When(known.FirstSeen));
        }
        return new(C, true, "string_verify_commitment_ok", "The seed matches the commitment published before the draw.");
    }

    private static DrawCheckResult CheckTickets(DrawEvidence e)
    {
        const DrawCheck C = DrawCheck.Tickets;
        var root = DrawHashes.FromHex(e.Draw.ticketsRoot);
        if (root is null || e.Draw.ticketCount is not { } count)
            return new(C, false, "string_verify_root_missing", "The server has not published the ticket set of this draw.");
        var builder = new TicketRootBuilder();
        long previous = long.MinValue;
        foreach (var t in e.Tickets)
        {
            // Ids must rise strictly, which also rules out listing a ticket twice: 5, 8, 8 fails
            // at the second 8. The order matters for the root too, because each ticket's place in
            // the list decides its place in the tree.
            if (t.id <= previous || t.numbers.Length != e.Draw.pickCount)
                return new(C, false, "string_verify_list_broken", "The ticket list is not in order or has a ticket that is not six numbers.");
            previous = t.id;
            builder.Add(t.id, t.numbers);
        }
        // The count is compared as well as the root, because the same count is later required of
        // each ticket's proof.
        if (builder.Count != count || !builder.Root().AsSpan().SequenceEqual(root))
            return new(C, false, "string_verify_root_mismatch", "The ticket list does not add up to the ticket set fixed when sales closed.");
        foreach (var (ticket, proof) in e.OwnTickets)
        {
            // FromHex gives null for an entry that is not hex, and the condition below turns that
            // into a failed check.
            var path = proof?.auditPath.Select(DrawHashes.FromHex).ToList();
            var leaf = DrawHashes.LeafHash(DrawHashes.Leaf(ticket.id, ticket.numbers));
            // The order of these tests matters: a missing proof or an undecodable path has to be
            // caught before VerifyInclusion reads it. Requiring treeSize to equal the ticket count
            // ties the proof to the same tree as the root.
            if (proof is null || path is null || path.Any(p => p is null) || proof.treeSize != count
                || !DrawHashes.VerifyInclusion(leaf, proof.leafIndex, proof.treeSize, path!, root))
                return new(C, false, "string_verify_ticket_missing", "Your ticket {0} is not in the ticket set fixed when sales closed.", ticket.id);
        }
        return e.OwnTickets.Count == 0
            ? new(C, true, "string_verify_tickets_ok", "All {0} tickets add up to the ticket set fixed when sales closed.", count)
            : new(C, true, "string_verify_tickets_own_ok", "All {0} tickets add up to the ticket set fixed when sales closed, and your {1} ticket(s) are in it.", count, e.OwnTickets.Count);
    }

    private static DrawCheckResult CheckNumbers(DrawEvidence e)
    {
        const DrawCheck C = DrawCheck.Numbers;
        var seed = DrawHashes.FromHex(e.Draw.seed);
        if (seed is null || e.Draw.numbers is null || e.Draw.ticketsRoot is null)
            return new(C, false, "string_verify_numbers_missing", "The server has not published the numbers of this draw.");
        // Without randomness the beacon part of the hashed text is empty, but its separators
        // remain. The root goes in as the published text, so its letter case affects the numbers.
        var beacon = e.Draw.beacon?.randomness ?? "";
        var recomputed = DrawRecompute.Numbers(seed, e.Draw.eventId, e.Draw.ticketsRoot, beacon, e.Draw.numberPoolSize, e.Draw.pickCount);
        // Published numbers must match in draw order, while the shown ones are compared sorted. If
        // the seed gives 7 3 12, a published 3 7 12 fails here but a shown 3 7 12 passes below.
        if (!recomputed.SequenceEqual(e.Draw.numbers))
            return new(C, false, "string_verify_numbers_mismatch", "The seed gives the numbers {0}, not the published {1}.", Join(recomputed), Join(e.Draw.numbers));
        if (e.ShownNumbers is { } shown && !shown.Order().SequenceEqual(recomputed.Order()))
            return new(C, false, "string_verify_numbers_shown", "The seed gives the numbers {0}, but the game showed {1}.", Join(recomputed), Join(shown));
        return new(C, true, "string_verify_numbers_ok", "The seed gives exactly the drawn numbers {0}.", Join(recomputed));
    }

    private static DrawCheckResult CheckTiers(DrawEvidence e)
    {
        const DrawCheck C = DrawCheck.Tiers;
        if (e.Draw.tiers is null || e.Draw.numbers is null)
            return new(C, false, "string_verify_tiers_missing", "The prizes of this draw are not published yet.");
        // Hits are counted against the published numbers; whether those follow from the seed is
        // left to CheckNumbers.
        var recounted = DrawRecompute.Tiers(e.Draw.numbers, e.Tickets, e.Draw.prizePool, e.Draw.shares);
        var published = e.Draw.tiers.OrderByDescending(t => t.hits).ToList();
        // FairTier is a record, so this compares hits, winners and prize by value. Both lists are
        // sorted by hits descending, so the published order has no effect.
        if (!recounted.SequenceEqual(published))
        {
            // Zip stops at the shorter list, so a missing or extra tier at the end may leave no
            // differing pair. Recounted tiers 6 and 5 against a published 6 give a default pair,
            // and the message falls back to the first published tier, 6.
            var wrong = recounted.Zip(published).FirstOrDefault(p => p.First != p.Second);
            var hits = wrong.First?.hits ?? wrong.Second?.hits ?? published.FirstOrDefault()?.hits ?? 0;
            return new(C, false, "string_verify_tiers_mismatch", "The prizes for {0} matching numbers do not follow from the tickets and the prize pool.", hits);
        }
        return new(C, true, "string_verify_tiers_ok", "Every prize follows from the tickets' hits and the prize pool, split evenly.");
    }

    private static DrawCheckResult CheckBeacon(DrawEvidence e)
    {
        const DrawCheck C = DrawCheck.Beacon;
        if (e.Draw.beacon is not { } beacon)
            return new(C, true, "string_verify_beacon_none", "No randomness beacon was used for this draw.");
        // A beacon that was not asked fails this check, since its round cannot be confirmed; only
        // a draw without a beacon passes unasked.
        if (!e.BeaconAsked)
            return new(C, false, "string_verify_beacon_unknown", "The draw used beacon round {0}; this check needs the beacon's address.", beacon.round?.ToString(CultureInfo.InvariantCulture) ?? "?");
        // A closing time without an offset is read as UTC, so the result does not depend on the
        // player's time zone.
        if (e.BeaconInfo is not { } info || !DateTimeOffset.TryParse(e.Draw.registrationEnd, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var closed))
            return new(C, false, "string_verify_beacon_unreachable", "The beacon could not be asked about round {0}.", beacon.round?.ToString(CultureInfo.InvariantCulture) ?? "?");
        var round = DrawRecompute.BeaconRound(info.GenesisTime, info.Period, closed);
        // A null round differs from every computed round, so it also fails here and is shown as a
        // question mark.
        if (beacon.round != round)
            return new(C, false, "string_verify_beacon_round", "The draw used beacon round {0}, but the first round after sales closed is {1}.", beacon.round?.ToString(CultureInfo.InvariantCulture) ?? "?", round);
        // This has to come before the comparison below, which would fail a draw made without
        // randomness. The round has already been checked, so only the correct round can be
        // reported as unavailable.
        if (beacon.unavailable && beacon.randomness is null)
            return new(C, true, "string_verify_beacon_unavailable", "Beacon round {0} could not be had in time; the draw was made without it, as published.", round);
        if (e.BeaconAnswer is null || !string.Equals(e.BeaconAnswer, beacon.randomness, StringComparison.OrdinalIgnoreCase))
            return new(C, false, "string_verify_beacon_mismatch", "The randomness of beacon round {0} is not what the beacon itself publishes.", round);
        return new(C, true, "string_verify_beacon_ok", "Beacon round {0}, the first after sales closed, matches the beacon's own answer.", round);
    }

    private static string Join(IEnumerable<int> numbers) => string.Join(" ", numbers.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The time is converted first because the UTC in the format is fixed text.
    /// </summary>
    private static string When(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);
}
