/*
 * Tests the code with which a player can check a lottery draw, from the hashes up to the whole
 * verification. Fixed vectors pin the ticket hashes, the tree roots, the inclusion paths and the
 * recomputed numbers. A real draw from FairServer is then verified, and altered copies of its
 * evidence must fail exactly the expected checks, which Failing extracts. VectorDraw builds
 * evidence without a server for the beacon cases. The rest covers draws that cannot be checked yet
 * and the log of commitments seen earlier.
 */
using Zelq.Game.Fairness;
using Zelq.Testing.Vectors;

namespace Zelq.Game.Tests.Fairness;

public sealed class DrawCheckerTests
{
    [Fact]
    public void The_checker_agrees_with_the_fixed_vectors()
    {
        // Leaf gives the bytes for one ticket, compared here as lower-case hex; a difference at
        // this level would also spoil the roots and paths below.
        foreach (var (id, numbers, hex) in DrawVectors.Leaves)
            Assert.Equal(hex, Convert.ToHexStringLower(DrawHashes.Leaf(id, numbers)));
        // VerifyInclusion takes the hash of a leaf, not the leaf itself, so the hashes of the
        // vector tickets are prepared once and picked by index.
        var leaves = DrawVectors.Tickets.Select(t => DrawHashes.LeafHash(DrawHashes.Leaf(t.Id, t.Numbers))).ToList();
        foreach (var (size, root) in DrawVectors.Roots)
        {
            // A new builder for each size, since a root covers just the first size tickets and
            // leftovers from an earlier round would change it.
            var builder = new TicketRootBuilder();
            foreach (var t in DrawVectors.Tickets.Take(size)) builder.Add(t.Id, t.Numbers);
            Assert.Equal(root, Convert.ToHexStringLower(builder.Root()));
        }
        var roots = DrawVectors.Roots.ToDictionary(r => r.Size, r => Convert.FromHexString(r.RootHex));
        foreach (var (size, index, pathHex) in DrawVectors.Paths)
        {
            var path = pathHex.Select(Convert.FromHexString).ToList();
            Assert.True(DrawHashes.VerifyInclusion(leaves[index], index, size, path, roots[size]), $"{index} of {size}");
            // The same path must not prove a neighbour or another position, nor hold with a hash changed.
            Assert.False(DrawHashes.VerifyInclusion(leaves[(index + 1) % 9], index, size, path, roots[size]), $"neighbour {index} of {size}");
            // With one ticket, (0 + 1) % 1 is 0 again, the true position, so there is no other
            // place to try.
            if (size > 1) Assert.False(DrawHashes.VerifyInclusion(leaves[index], (index + 1) % size, size, path, roots[size]), $"moved {index} of {size}");
            // An empty path has no hash to change, and bent[^1] would throw on it.
            if (path.Count > 0)
            {
                // Copies each hash as well as the list; ToList alone would share the arrays, and
                // the flipped bit would show up in path too.
                var bent = path.Select(p => p.ToArray()).ToList();
                bent[^1][7] ^= 0x20;
                Assert.False(DrawHashes.VerifyInclusion(leaves[index], index, size, bent, roots[size]), $"bent {index} of {size}");
            }
        }
        foreach (var v in DrawVectors.Draws)
            Assert.Equal(v.Numbers, DrawRecompute.Numbers(Convert.FromHexString(v.SeedHex), v.EventId, v.Root, v.Beacon, v.Pool, v.Picks));
    }

    /// <summary>
    /// With rounds 30 s apart, round 1 falls on 12:00:00, round 3 on 12:01:00 and round 4 on
    /// 12:01:30. A close at 12:01:00 therefore gives 4, one at 12:00:59 gives 3, and one before the
    /// first round gives 1.
    /// </summary>
    [Theory]
    // Rounds every 30 s from 12:00:00; a round at the close itself is not after it.
    [InlineData("2026-12-23T12:01:00Z", 4)]
    [InlineData("2026-12-23T12:01:00.001Z", 4)]
    [InlineData("2026-12-23T12:00:59Z", 3)]
    [InlineData("2026-12-23T11:00:00Z", 1)]
    public void The_beacon_round_is_the_first_strictly_after_the_close(string close, long round)
    {
        var genesis = new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal(round, DrawRecompute.BeaconRound(genesis, 30, DateTimeOffset.Parse(close, System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The five lines share no number. Six drawn numbers can thus give three or more hits on at
    /// most two of them, which leaves at least three lines for the search for a losing ticket
    /// below.
    /// </summary>
    private static readonly int[][] Lines = [[1, 2, 3, 4, 5, 6], [7, 8, 9, 10, 11, 12], [13, 14, 15, 16, 17, 18], [19, 20, 21, 22, 23, 24], [25, 26, 27, 28, 29, 30]];

    /// <summary>
    /// Lists the checks that do not hold, in the order the verifier reports them; the tests compare
    /// with SequenceEqual, so expected checks must be written in that order.
    /// </summary>
    private static IEnumerable<DrawCheck> Failing(DrawEvidence evidence) => DrawVerifier.Check(evidence).Where(r => !r.Holds).Select(r => r.Check);

    [Fact]
    public async Task A_real_draw_holds_and_each_tampering_fails_exactly_its_check()
    {
        await using var server = await FairServer.StartAsync();
        var ids = await server.BuyAsync("fair_checker", Lines);
        await server.DrawAsync();
        // Just the first two of the five tickets are passed as the player's own. BuyAsync returns
        // ids in the order of the lines, so id i belongs to Lines[i].
        var own = ids.Take(2).Select((id, i) => new FairTicket { id = id, numbers = Lines[i] }).ToList();
        using var http = new HttpClient();
        var loaded = new List<long>();
        var run = await DrawVerification.RunAsync(new FairDrawClient(new Zelq.Game.Online.Transport.BackendTransport(() => http, t => new CancellationTokenSource(t)), server.Server.BaseUrl), server.EventId, own, null, null, null, null,
            (n, total) => loaded.Add(n), CancellationToken.None);

        Assert.Equal(DrawVerificationStatus.Verified, run.Status);
        // Results must hold one entry for each DrawCheck value, in the order of the enum.
        Assert.Equal(Enum.GetValues<DrawCheck>(), run.Results.Select(r => r.Check));
        // The last progress call must report the full count, five tickets.
        Assert.Equal(Lines.Length, loaded[^1]);
        var e = run.Evidence!;
        var drawn = e.Draw.numbers!;

        // A line's number swapped for another that is not drawn keeps its hits, so only the ticket set can tell.
        var victim = e.Tickets.First();
        // At most 12 of the 49 numbers are drawn or on the ticket, so there is always one to swap
        // in.
        var swapIn = Enumerable.Range(1, 49).First(n => !drawn.Contains(n) && !victim.numbers.Contains(n));
        var swapOut = victim.numbers.First(n => !drawn.Contains(n));
        // Sorted again after the swap, so that the changed number is what differs and not the
        // order.
        var swapped = victim with { numbers = victim.numbers.Select(n => n == swapOut ? swapIn : n).Order().ToArray() };
        // A ticket with fewer than three hits wins nothing, so removing it leaves the winner
        // counts alone and the tier check still holds.
        var loser = e.Tickets.First(t => t.numbers.Count(drawn.Contains) < 3);
        // Decoding makes a new array, so flipping the bit leaves the seed in e as it was for the
        // other cases.
        var seed = Convert.FromHexString(e.Draw.seed!);
        seed[0] ^= 1;
        // A with expression copies a record shallowly, so the list is copied first; otherwise the
        // raised prize would reach the shared evidence.
        var tiers = e.Draw.tiers!.ToList();
        tiers[0] = tiers[0] with { prizeEach = tiers[0].prizeEach + 1 };

        // Each case alters one thing in the good evidence and names all the checks that must fail.
        // The seed feeds both the commitment and the numbers, so it breaks two. The added beacon
        // breaks two as well, since its randomness goes into the recomputed numbers. For the shown
        // numbers, the first is dropped and 49 added, or 48 if 49 was drawn, so the list always
        // differs from the draw.
        var cases = new (string Name, DrawEvidence Evidence, DrawCheck[] Fails)[]
        {
            ("seed", e with { Draw = e.Draw with { seed = Convert.ToHexStringLower(seed) } }, [DrawCheck.Commitment, DrawCheck.Numbers]),
            ("a ticket's numbers", e with { Tickets = e.Tickets.Select(t => t.id == victim.id ? swapped : t).ToList() }, [DrawCheck.Tickets]),
            ("a removed ticket", e with { Tickets = e.Tickets.Where(t => t.id != loser.id).ToList() }, [DrawCheck.Tickets]),
            ("a tier", e with { Draw = e.Draw with { tiers = tiers } }, [DrawCheck.Tiers]),
            ("an own ticket the server left out", e with { OwnTickets = [.. e.OwnTickets, (new FairTicket { id = 999_999, numbers = Lines[0] }, null)] }, [DrawCheck.Tickets]),
            ("numbers the game showed otherwise", e with { ShownNumbers = [.. drawn.Skip(1), drawn.Contains(49) ? 48 : 49] }, [DrawCheck.Numbers]),
            ("a commitment seen earlier", e with { Known = new KnownCommitment(e.Draw.eventId, new string('0', 64), FairServer.Start) }, [DrawCheck.Commitment]),
            ("a beacon round nobody can check", e with { Draw = e.Draw with { beacon = new FairBeacon { round = 7, randomness = "ab" } } }, [DrawCheck.Numbers, DrawCheck.Beacon]),
        };
        foreach (var (name, evidence, fails) in cases)
            Assert.True(fails.SequenceEqual(Failing(evidence)), $"{name}: failed {string.Join(", ", Failing(evidence))}");
    }

    /// <summary>The nine vector tickets drawn with the vector seed; tiers worked out by hand for a pool of 1,000,000.</summary>
    private static DrawEvidence VectorDraw(int[] numbers, FairTier[] tiers, FairBeacon? beacon, string? answer) => new()
    {
        Draw = new FairDraw
        {
            eventId = "0190a1b2c3d4e5f60718293a4b5c6d7e", commitment = DrawVectors.Commitment.CommitmentHex, numberPoolSize = 49, pickCount = 6,
            registrationEnd = "2026-12-23T12:01:00.000Z", ticketCount = 9, ticketsRoot = DrawVectors.Roots.Single(r => r.Size == 9).RootHex,
            beacon = beacon, seed = DrawVectors.Commitment.SeedHex, numbers = numbers, prizePool = 1_000_000,
            shares = [new FairShare { hits = 6, share = 0.8m }, new FairShare { hits = 5, share = 0.11m }, new FairShare { hits = 4, share = 0.06m }, new FairShare { hits = 3, share = 0.03m }],
            tiers = [.. tiers], verifiable = true,
        },
        Tickets = DrawVectors.Tickets.Select(t => new FairTicket { id = t.Id, numbers = t.Numbers }).ToList(),
        BeaconAsked = true,
        // Rounds every 30 s from 12:00:00: round 4 is the first after the 12:01 close.
        BeaconInfo = (30, new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds()),
        BeaconAnswer = answer,
    };

    [Fact]
    public void The_beacon_check_holds_for_the_right_round_and_answer_and_for_a_published_absence()
    {
        // With the beacon's randomness mixed in, no vector ticket reaches three hits, so the tiers
        // have neither winners nor prizes.
        FairTier[] none = [new() { hits = 6 }, new() { hits = 5 }, new() { hits = 4 }, new() { hits = 3 }];
        // The share for three hits is 0.03 of 1,000,000, that is 30,000, and two winners get
        // 15,000 each.
        FairTier[] twoThrees = [new() { hits = 6 }, new() { hits = 5 }, new() { hits = 4 }, new() { hits = 3, winners = 2, prizeEach = 15_000 }];
        int[] withBeacon = [21, 31, 17, 27, 9, 43];
        // Same seed, tickets and event as above, but without randomness; a beacon published as
        // unavailable must lead to these numbers too.
        int[] without = [41, 25, 15, 4, 26, 23];
        // The failing cases keep numbers that match the randomness in the record, so the Numbers
        // check still holds and the fault shows in Beacon alone. Round 5 is wrong although its
        // randomness matches the answer, because round 4 is the first after the close.
        var cases = new (string Name, DrawEvidence Evidence, DrawCheck[] Fails)[]
        {
            ("the round's randomness", VectorDraw(withBeacon, none, new FairBeacon { round = 4, randomness = "a1b2c3" }, "a1b2c3"), []),
            ("no beacon at all", VectorDraw(without, twoThrees, null, null) with { BeaconAsked = false }, []),
            ("a published absence", VectorDraw(without, twoThrees, new FairBeacon { round = 4, unavailable = true }, null), []),
            ("a later round", VectorDraw(withBeacon, none, new FairBeacon { round = 5, randomness = "a1b2c3" }, "a1b2c3"), [DrawCheck.Beacon]),
            ("randomness the beacon never gave", VectorDraw(withBeacon, none, new FairBeacon { round = 4, randomness = "a1b2c3" }, "ffff"), [DrawCheck.Beacon]),
            ("an absence claimed for the wrong round", VectorDraw(without, twoThrees, new FairBeacon { round = 3, unavailable = true }, null), [DrawCheck.Beacon]),
        };
        foreach (var (name, evidence, fails) in cases)
            Assert.True(fails.SequenceEqual(Failing(evidence)), $"{name}: failed {string.Join(", ", Failing(evidence))}");
    }

    [Fact]
    public async Task A_draw_not_made_yet_or_unknown_is_said_so_without_checks()
    {
        await using var server = await FairServer.StartAsync();
        // Buying also sets server.EventId, which is empty before. The clock is not moved to the
        // draw time, so the event exists but has no numbers yet.
        await server.BuyAsync("fair_early", Lines[0]);
        using var http = new HttpClient();
        var client = new FairDrawClient(new Zelq.Game.Online.Transport.BackendTransport(() => http, t => new CancellationTokenSource(t)), server.Server.BaseUrl);
        Assert.Equal(DrawVerificationStatus.NotDrawn, (await DrawVerification.RunAsync(client, server.EventId, [], null, null, null, null, null, CancellationToken.None)).Status);
        Assert.Equal(DrawVerificationStatus.UnknownEvent, (await DrawVerification.RunAsync(client, "nope", [], null, null, null, null, null, CancellationToken.None)).Status);
        // Stops the server early so that the next request fails: a lost connection must throw, not
        // come back as a status. The await using disposes a second time at the end, which the
        // backend has to accept.
        await server.DisposeAsync();
        await Assert.ThrowsAsync<FairDrawException>(() => DrawVerification.RunAsync(client, server.EventId, [], null, null, null, null, null, CancellationToken.None));
    }

    [Fact]
    public void The_commitment_log_keeps_the_first_sighting_and_drops_the_oldest()
    {
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var entries = new List<KnownCommitment>();
        // The bound is inclusive, so one entry more than the limit is added and e0, the oldest,
        // has to go.
        for (var i = 0; i <= CommitmentLog.MaxEntries; i++)
            entries = CommitmentLog.Add(entries, new KnownCommitment("e" + i, new string('a', 64), start.AddMinutes(i))).Entries;
        // A later sighting of e5 with another commitment must be refused; overwriting would lose
        // the evidence that the commitment changed.
        var (again, added) = CommitmentLog.Add(entries, new KnownCommitment("e5", new string('b', 64), start.AddDays(9)));
        Assert.False(added);

        var read = CommitmentLog.Read(CommitmentLog.Write(again));
        Assert.Equal(CommitmentLog.MaxEntries, read.Count);
        Assert.Equal("e1", read[0].EventId);
        // The record comparison covers commitment and time too, so this proves the first sighting
        // survived both the refused add and the round trip through JSON.
        Assert.Equal(new KnownCommitment("e5", new string('a', 64), start.AddMinutes(5)), read.Single(c => c.EventId == "e5"));
        // One entry has a commitment that is too short, one is a bare number and one is well
        // formed with 64 characters. Bad entries are dropped singly and the good one is kept.
        var damaged = System.Text.Json.JsonDocument.Parse("""[{"eventId":"x","commitment":"short","firstSeen":1},7,{"eventId":"y","commitment":"%s","firstSeen":2}]""".Replace("%s", new string('c', 64))).RootElement;
        Assert.Equal(["y"], CommitmentLog.Read(damaged).Select(c => c.EventId));
    }
}
