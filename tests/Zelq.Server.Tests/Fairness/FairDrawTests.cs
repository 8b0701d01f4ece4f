/*
 * Plays the part of an outside checker of a lottery draw: it buys tickets, moves a fake clock past
 * the close and the start, and recomputes from the published data what the server claims.
 * WithServerAsync gives a test its own fixture, BuyAsync fills the open daily event with the three
 * Picks, and GetAsync reads the fairness endpoints without a session. Time moves only when a test
 * sets the clock, and the server acts on it when RunDueWorkAsync is called, so the clock has to be
 * set first. The later tests cover refused requests, a close without a draw, an event without a
 * commitment, a restart and a randomness beacon.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Zelq.Server.Fairness;
using Zelq.Server.Lottery;

namespace Zelq.Server.Tests.Fairness;

public sealed class FairDrawTests
{
    /// <summary>
    /// The order matters: ticket i in the tests below is Picks[i]. The second pick is unsorted and
    /// the third is descending, so the test can tell whether the published numbers come sorted.
    /// </summary>
    private static readonly int[][] Picks = [[1, 2, 3, 4, 5, 6], [44, 3, 17, 9, 30, 21], [49, 48, 47, 46, 45, 44]];

    /// <summary>Runs <paramref name="test"/> against a server of its own, so that each test moves its own clock.</summary>
    private static async Task WithServerAsync(Func<ServerFixture, Task> test, string profile = "fast", Dictionary<string, string?>? settings = null)
    {
        // The settings must be in place before InitializeAsync starts the server. A null settings
        // argument becomes an empty dictionary.
        var f = new ServerFixture { Profile = profile, ExtraSettings = settings ?? [] };
        await f.InitializeAsync();
        try
        {
            await test(f);
        }
        finally
        {
            await f.DisposeAsync();
        }
    }

    /// <summary>
    /// Logs the player in and submits one ticket for each pick to the open daily event, with no
    /// weekly event. The ids come back in purchase order, which the draw test relies on for both
    /// the listing and the leaf positions.
    /// </summary>
    private static async Task<(string EventId, List<long> TicketIds)> BuyAsync(ServerFixture f, string player)
    {
        var session = await f.LoginAsync(player);
        var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
        var ids = new List<long>();
        foreach (var numbers in Picks)
        {
            var (response, body) = await f.CallAsync(session, "SubmitTicketFunction", HostedServiceTests.Ticket(daily, null, numbers));
            // A refused purchase throws here, so a test can't go on with fewer than three tickets.
            response.EnsureSuccessStatusCode();
            // ToString gives the bare digits whether the id is sent as a JSON number or as a
            // string, so the parse works for both.
            ids.Add(long.Parse(body!["functionResult"]!["ticketId"]!.ToString(), CultureInfo.InvariantCulture));
        }
        return (daily, ids);
    }

    /// <summary>
    /// The request carries no session, which is what shows that these reads are open to anyone.
    /// </summary>
    private static async Task<(HttpResponseMessage Response, JsonNode? Body)> GetAsync(ServerFixture f, string path) => await f.SendAsync(new HttpRequestMessage(HttpMethod.Get, path));

    /// <summary>
    /// Reads the same event before and after the draw and compares the two answers. The commitment
    /// is taken from the first answer, so a seed chosen after sales began to close could not match
    /// it.
    /// </summary>
    [Fact]
    public async Task A_draw_is_committed_before_sales_closed_over_its_tickets_and_published_for_anyone()
    {
        await WithServerAsync(async f =>
        {
            var (eventId, ticketIds) = await BuyAsync(f, "fair_1");

            var (open, before) = await GetAsync(f, $"/fair/v1/events/{eventId}");
            Assert.Equal(HttpStatusCode.OK, open.StatusCode);
            // The answer changes once the event is drawn, so the open event must not be cached,
            // while the settled one further down may be.
            Assert.Equal("no-store", open.Headers.CacheControl!.ToString());
            var commitment = before!["commitment"]!.GetValue<string>();
            Assert.Matches("^[0-9a-f]{64}$", commitment);
            Assert.True(before["verifiable"]!.GetValue<bool>());
            // The indexer gives null both for a missing key and for a JSON null, so ContainsKey is
            // needed to prove that the field is present and still unknown.
            foreach (var unknown in new[] { "ticketsRoot", "ticketCount", "seed", "numbers", "tiers", "beacon" })
                Assert.True(before.AsObject().ContainsKey(unknown) && before[unknown] is null, unknown);
            // While the event is open, the ticket list is refused with 409, not served in part.
            Assert.Equal(HttpStatusCode.Conflict, (await GetAsync(f, $"/fair/v1/events/{eventId}/tickets")).Response.StatusCode);

            var e = (await f.Store.GetEventAsync(eventId))!;
            // The event start lies at or after the close of registration, so the single run below
            // closes, draws and settles the event in one go.
            f.Clock.SetUtcNow(e.EventStart);
            await f.Server.RunDueWorkAsync();

            var (settled, after) = await GetAsync(f, $"/fair/v1/events/{eventId}");
            Assert.Contains("public", settled.Headers.CacheControl!.ToString());
            var seed = Convert.FromHexString(after!["seed"]!.GetValue<string>());
            // The commitment is the lowercase hex of SHA-256 over the raw seed bytes. Hashing the
            // hex text of the seed would give another value.
            Assert.Equal(commitment, Convert.ToHexStringLower(SHA256.HashData(seed)));
            Assert.Equal(commitment, after["commitment"]!.GetValue<string>());
            Assert.Equal(3, after["ticketCount"]!.GetValue<long>());

            // The list pages by id, carries no owner and hashes to the published root.
            var listed = new List<(long Id, int[] Numbers)>();
            // Three tickets at two a page take two requests: the first brings two tickets and a
            // next value, the second brings one and no next, which ends the loop. A ticket lost or
            // repeated at the page border fails the comparison with ticketIds.
            long? next = 0;
            while (next is { } from)
            {
                var (page, body) = await GetAsync(f, $"/fair/v1/events/{eventId}/tickets?after={from}&limit=2");
                Assert.Equal(HttpStatusCode.OK, page.StatusCode);
                foreach (var t in body!["tickets"]!.AsArray())
                {
                    // The exact key list is the privacy check: a player or owner field added to a
                    // ticket would fail here.
                    Assert.Equal(["id", "numbers"], t!.AsObject().Select(p => p.Key));
                    listed.Add((t["id"]!.GetValue<long>(), t["numbers"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray()));
                }
                next = body["next"]?.GetValue<long>();
            }
            Assert.Equal(ticketIds, listed.Select(t => t.Id));
            // Numbers are published in ascending order whatever order they were picked in: 44, 3,
            // 17, 9, 30, 21 is listed as 3, 9, 17, 21, 30, 44.
            Assert.Equal(Picks.Select(p => p.Order()), listed.Select(t => t.Numbers.AsEnumerable()));
            // The leaves are rebuilt from the listed ids and numbers alone, in listing order.
            // Changing the leaf bytes or the order of the list changes the root and breaks this
            // check.
            var leaves = listed.Select(t => MerkleTree.LeafHash(TicketLeaf.Bytes(t.Id, t.Numbers))).ToList();
            var root = Convert.ToHexStringLower(MerkleTree.Root(leaves));
            Assert.Equal(root, after["ticketsRoot"]!.GetValue<string>());

            var numbers = after["numbers"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
            // Repeats the draw from the seed, the event id and the root: six numbers out of a pool
            // of 49. The next line checks that the store holds the same numbers as the published
            // answer.
            Assert.Equal(DrawNumbers.Derive(seed, eventId, root, "", 49, 6), numbers);
            Assert.Equal(numbers, (await f.Store.GetEventAsync(eventId))!.WinningNumbers);
            var tiers = after["tiers"]!.AsArray();
            // Tiers run from the most hits to the fewest, and nothing below three hits has one.
            Assert.Equal([6, 5, 4, 3], tiers.Select(t => t!["hits"]!.GetValue<int>()));

            for (var i = 0; i < ticketIds.Count; i++)
            {
                // The leaf index is the zero-based position in the id-ordered list, so
                // ticketIds[0] has index 0 in a tree of size 3.
                var (_, proof) = await GetAsync(f, $"/fair/v1/events/{eventId}/tickets/{ticketIds[i]}/proof");
                Assert.Equal(i, proof!["leafIndex"]!.GetValue<long>());
                Assert.Equal(3, proof["treeSize"]!.GetValue<long>());
                // The expected path is built from the leaves recomputed above, not from server
                // state. The callback supplies the hash of the leaf range that AuditPath asks for.
                var expected = MerkleTree.AuditPath(i, 3, (s, end) => MerkleTree.Subtree(s, end, k => leaves[(int)k])).Select(Convert.ToHexStringLower);
                Assert.Equal(expected, proof["auditPath"]!.AsArray().Select(h => h!.GetValue<string>()));
            }
        });
    }

    /// <summary>
    /// The {id} part is replaced by the id of a drawn event, and paths with "nope" stay as they
    /// are. The limits pin both ends of the allowed range: 0 and 10001 are refused, 10000 passes. A
    /// well-formed but unknown ticket id gives 404, while one that is no number gives 400.
    /// </summary>
    [Theory]
    [InlineData("/fair/v1/events/nope", HttpStatusCode.NotFound)]
    [InlineData("/fair/v1/events/nope/tickets", HttpStatusCode.NotFound)]
    [InlineData("/fair/v1/events/nope/tickets/1/proof", HttpStatusCode.NotFound)]
    [InlineData("/fair/v1/events/{id}/tickets?limit=0", HttpStatusCode.BadRequest)]
    [InlineData("/fair/v1/events/{id}/tickets?limit=10001", HttpStatusCode.BadRequest)]
    [InlineData("/fair/v1/events/{id}/tickets?limit=ten", HttpStatusCode.BadRequest)]
    [InlineData("/fair/v1/events/{id}/tickets?after=-1", HttpStatusCode.BadRequest)]
    [InlineData("/fair/v1/events/{id}/tickets?after=1&after=2", HttpStatusCode.BadRequest)]
    [InlineData("/fair/v1/events/{id}/tickets?limit=10000", HttpStatusCode.OK)]
    [InlineData("/fair/v1/events/{id}/tickets/999999/proof", HttpStatusCode.NotFound)]
    [InlineData("/fair/v1/events/{id}/tickets/x/proof", HttpStatusCode.BadRequest)]
    public async Task Unknown_events_and_tickets_are_not_found_and_bad_paging_is_refused(string path, HttpStatusCode expected)
    {
        await WithServerAsync(async f =>
        {
            var (eventId, _) = await BuyAsync(f, "fair_2");
            // The event has to be drawn first, because the ticket list of an open event answers
            // 409 and would hide the paging results.
            f.Clock.SetUtcNow((await f.Store.GetEventAsync(eventId))!.EventStart);
            await f.Server.RunDueWorkAsync();
            Assert.Equal(expected, (await GetAsync(f, path.Replace("{id}", eventId))).Response.StatusCode);
        });
    }

    /// <summary>
    /// Shows that the stored close decides, not the clock: a ticket let in after the close would be
    /// missing from the root fixed at that moment.
    /// </summary>
    [Fact]
    public async Task Once_registration_is_closed_no_ticket_gets_in_even_while_the_clock_says_open()
    {
        await WithServerAsync(async f =>
        {
            var session = await f.LoginAsync("fair_3");
            var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
            var e = (await f.Store.GetEventAsync(daily))!;
            // Closes the event straight in the store and leaves the clock alone, so by its
            // timetable registration is still open when the ticket is submitted.
            await f.Store.CloseRegistrationAsync(e.Seq, f.Clock.GetUtcNow().UtcDateTime);
            var (response, _) = await f.CallAsync(session, "SubmitTicketFunction", HostedServiceTests.Ticket(daily, null, Picks[0]));
            Assert.NotEqual(HttpStatusCode.OK, response.StatusCode);
            // The refusal must come before any charge, or be rolled back with it: the starting
            // 1000 coins are untouched.
            Assert.Equal(1000, await f.CoinsAsync(session));
        });
    }

    [Fact]
    public async Task An_event_from_before_commitments_is_drawn_as_before_and_published_as_not_verifiable()
    {
        await WithServerAsync(async f =>
        {
            var now = f.Clock.GetUtcNow().UtcDateTime;
            // The event goes straight into the store without a commitment. Registration ends in 10
            // s and the draw is due in 20 s, so the 30 s step below passes both times and one run
            // takes the event through to settlement.
            await f.Store.InsertEventsAsync([new Storage.EventRecord
            {
                Id = "legacy", AppId = "com.zelq.lottery", ConfigId = "old", Type = LotteryTypes.Daily, Name = "old",
                RegistrationStart = now.AddMinutes(-5), RegistrationEnd = now.AddSeconds(10), EventStart = now.AddSeconds(20),
                TicketPrice = 250, PrizePool = 1000, WinShares = [new(6, 0.8f)],
            }]);
            f.Clock.Advance(TimeSpan.FromSeconds(30));
            await f.Server.RunDueWorkAsync();
            Assert.NotNull((await f.Store.GetEventAsync("legacy"))!.SettledAt);

            var (response, body) = await GetAsync(f, "/fair/v1/events/legacy");
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.False(body!["verifiable"]!.GetValue<bool>());
            // The indexer returns null for an absent key too, so this accepts either form.
            Assert.Null(body["commitment"]);
            Assert.Null(body["seed"]);
            Assert.Equal(6, body["numbers"]!.AsArray().Count);
            // Even after settlement the ticket list stays refused, since this event has no root to
            // check it against.
            Assert.Equal(HttpStatusCode.Conflict, (await GetAsync(f, "/fair/v1/events/legacy/tickets")).Response.StatusCode);
        });
    }

    [Fact]
    public async Task A_restart_between_close_and_draw_keeps_the_stored_seed_and_root()
    {
        // The demo schedule closes registration a minute before the draw: 12:09 for the 12:10 draw.
        await WithServerAsync(async f =>
        {
            var (eventId, _) = await BuyAsync(f, "fair_4");
            var e = (await f.Store.GetEventAsync(eventId))!;
            // Half a minute after the close is still before the draw, so this run fixes the root
            // and leaves DrawnAt null, as the two checks below confirm.
            f.Clock.SetUtcNow(e.RegistrationEnd.AddSeconds(30));
            await f.Server.RunDueWorkAsync();
            var closed = (await f.Store.GetDrawProofAsync(e.Seq))!;
            Assert.NotNull(closed.TicketsRoot);
            Assert.Null((await f.Store.GetEventAsync(eventId))!.DrawnAt);
            // The first server is shut down before the second one starts, so what the new one
            // knows about the close has to come from storage.
            await f.Server.DisposeAsync();

            await using var restarted = await f.StartServerAsync();
            f.Clock.SetUtcNow(e.EventStart);
            await restarted.RunDueWorkAsync();
            var drawn = (await restarted.Store.GetEventAsync(eventId))!;
            var proof = (await restarted.Store.GetDrawProofAsync(e.Seq))!;
            // A seed or root made afresh after the restart would no longer match the commitment
            // and tickets fixed earlier, so seed, root and closing time must all be unchanged.
            Assert.Equal(closed.Seed, proof.Seed);
            Assert.Equal(closed.TicketsRoot, proof.TicketsRoot);
            Assert.Equal(closed.ClosedAt, proof.ClosedAt);
            // Uses the values read before the restart, so the draw is tied to them and not just to
            // whatever the store holds now.
            Assert.Equal(DrawNumbers.Derive(closed.Seed, eventId, closed.TicketsRoot!, "", 49, 6), drawn.WinningNumbers);
            Assert.NotNull(drawn.SettledAt);
        }, "demo");
    }

    /// <summary>
    /// With the beacon up, the draw happens as soon as round 4 is out. With it down, the draw waits
    /// for the 60 s timeout and then goes ahead, marked as unavailable.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_draw_waits_for_the_first_beacon_round_after_the_close_or_goes_on_without_it(bool beaconDown)
    {
        // Rounds every 30 s from 12:00:00: round 3 falls exactly on the 12:01 close, so round 4 (12:01:30) is the first after it.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(ServerFixture.Start);
        // Round 1 comes out at genesis, so round 4 comes 3 × 30 = 90 s after it. The beacon must
        // run before the server starts, because its address is part of the server settings at the
        // end of this test.
        await using var beacon = await TestBeacon.StartAsync(clock, ServerFixture.Start.AddSeconds(-30).ToUnixTimeSeconds(), 30);
        beacon.Down = beaconDown;
        await WithServerAsync(async f =>
        {
            var (eventId, _) = await BuyAsync(f, "fair_5");
            var e = (await f.Store.GetEventAsync(eventId))!;

            // The beacon and the server have separate clocks. Both must move before the work runs,
            // or the server would ask for a round that the beacon doesn't consider published yet.
            async Task<bool> DrawnAtAsync(DateTimeOffset at)
            {
                f.Clock.SetUtcNow(at);
                clock.SetUtcNow(at);
                await f.Server.RunDueWorkAsync();
                return (await f.Store.GetEventAsync(eventId))!.DrawnAt is not null;
            }

            Assert.False(await DrawnAtAsync(e.EventStart));
            // Reads as "down means not drawn yet": with the beacon up the event must be drawn 30 s
            // after its start, with it down it must still be waiting.
            Assert.Equal(beaconDown, !await DrawnAtAsync(e.EventStart.AddSeconds(30)));
            if (beaconDown) Assert.True(await DrawnAtAsync(e.EventStart.AddSeconds(60)));

            var (_, body) = await GetAsync(f, $"/fair/v1/events/{eventId}");
            var published = body!["beacon"]!;
            // The round is named in both cases, so a checker can see which one the draw was bound
            // to even if it never came.
            Assert.Equal(4, published["round"]!.GetValue<long>());
            Assert.Equal(beaconDown, published["unavailable"]!.GetValue<bool>());
            var randomness = beaconDown ? "" : TestBeacon.RandomnessOf(4);
            Assert.Equal(beaconDown ? null : randomness, published["randomness"]?.GetValue<string>());
            var proof = (await f.Store.GetDrawProofAsync(e.Seq))!;
            // The same derivation as without a beacon, now with the randomness of the round as a
            // further input.
            Assert.Equal(DrawNumbers.Derive(proof.Seed, eventId, proof.TicketsRoot!, randomness, 49, 6), body["numbers"]!.AsArray().Select(n => n!.GetValue<int>()));
        }, "fast", new() { ["Draws:BeaconUrl"] = beacon.Url, ["Draws:BeaconTimeoutSeconds"] = "60" });
    }

}
