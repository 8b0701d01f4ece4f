/*
 * Sends money moves to a running server more than once under one Idempotency-Key, then compares
 * the answers and the balances left. The tests share one fixture and so one database, but each
 * logs in its own player, which keeps the balances apart. Login has to come before funding, which
 * looks the player up, and funding before the moves that spend it.
 */
using System.Net;
using System.Text.Json.Nodes;
using Zelq.Server.Lottery;

namespace Zelq.Server.Tests;

/// <summary>A money move sent again with its Idempotency-Key gets the first answer and moves nothing more.</summary>
public sealed class IdempotencyTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The result is a tuple, so two answers compare by value on status and exact body text. A null
    /// key sends no header.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> SendAsync(HttpRequestMessage request, string? key)
    {
        if (key is not null) request.Headers.Add("Idempotency-Key", key);
        var response = await f.Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Credits vouchers by storing an event and settling it with the player as its one winner. The
    /// player must already exist, under the name with underscores: retry-er is looked up as
    /// retry_er.
    /// </summary>
    private async Task FundAsync(string user, long vouchers)
    {
        var player = (await f.Store.FindPlayerAsync(user.Replace('-', '_')))!;
        var e = new Storage.EventRecord
        {
            Id = "fund-" + user, AppId = "com.zelq.lottery", ConfigId = "manual-fund-" + user, Type = "manual", Name = "manual",
            RegistrationStart = ServerFixture.Start.UtcDateTime.AddDays(-401), RegistrationEnd = ServerFixture.Start.UtcDateTime.AddDays(-400).AddMinutes(-1),
            EventStart = ServerFixture.Start.UtcDateTime.AddDays(-400), TicketPrice = 1, PrizePool = 1, NumberPoolSize = 49, UserPickPoolSize = 6, WinShares = [],
        };
        await f.Store.InsertEventsAsync([e]);
        // Seq is not set above, so the event is read back to get the value that the draw and the
        // settlement refer to.
        var stored = (await f.Store.GetEventAsync(e.Id))!;
        await f.Store.RecordDrawAsync(stored.Seq, [1, 2, 3, 4, 5, 6], DateTime.UtcNow);
        await f.Store.CommitSettlementAsync(new(stored.Seq, stored.Id, [], [(player.Id, vouchers)], "fund-summary-" + user, "{}", stored.EventStart, DateTime.UtcNow));
    }

    [Fact]
    public async Task Transfers_and_payouts_repeated_with_their_key_move_money_once_and_answer_alike()
    {
        const string user = "retry-er";
        await f.LoginAsync("retry_er");
        await FundAsync(user, 50_000);
        await PaypalLoginTests.LinkAsync(f, user, "retry@example.com");
        object Transfer(int amount) => new { reason = "transfer", value = new { amount, currency = "vouchers" } };
        var payout = new { option = new { type = "paypalDynamic", id = 1 }, amount = 10_000.0 };

        var first = await SendAsync(f.Game(HttpMethod.Post, "/wallet/v1/vault/transfer", user, Transfer(30_000)), "t-1");
        var again = await SendAsync(f.Game(HttpMethod.Post, "/wallet/v1/vault/transfer", user, Transfer(30_000)), "t-1");
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(first, again);
        // The same key with another amount is refused, not answered with the first result. The
        // next call shows that a key of 101 characters is refused too.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await SendAsync(f.Game(HttpMethod.Post, "/wallet/v1/vault/transfer", user, Transfer(1)), "t-1")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await SendAsync(f.Game(HttpMethod.Post, "/wallet/v1/vault/transfer", user, Transfer(1)), new string('k', 101))).Status);

        Assert.Equal(HttpStatusCode.OK, (await SendAsync(f.Game(HttpMethod.Post, "/payout/v1/request/dynamic", user, payout), "p-1")).Status);
        Assert.Equal(HttpStatusCode.OK, (await SendAsync(f.Game(HttpMethod.Post, "/payout/v1/request/dynamic", user, payout), "p-1")).Status);
        // Keys are per operation: the transfer's key names another move on the payout.
        Assert.Equal(HttpStatusCode.OK, (await SendAsync(f.Game(HttpMethod.Post, "/payout/v1/request/dynamic", user, payout), "t-1")).Status);

        var player = (await f.Store.FindPlayerAsync("retry_er"))!;
        // Of 50,000 vouchers one transfer takes 30,000, leaving 20,000 in the vault. Two payouts
        // of 10,000 count, p-1 once and t-1 once, so the wallet falls from 30,000 to 10,000.
        Assert.Equal((20_000L, 10_000L), (player.Vault, player.Wallet));
    }

    [Fact]
    public async Task A_purchase_sent_again_with_its_key_buys_one_ticket()
    {
        var ticket = await f.LoginAsync("retry_buyer");
        var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
        // The registration ids differ, as those of a retry made a second later do.
        HttpRequestMessage Purchase() => f.Hosted(HttpMethod.Post, "execute-function", ticket,
            new { functionName = "SubmitTicketFunction", functionParameter = HostedServiceTests.Ticket(daily, null, [5, 6, 7, 8, 9, 10], registrationId: "r-" + Guid.NewGuid()) });
        // Each call builds a new request, since HttpClient refuses to send the same message twice.
        // The fresh registration id must not make the retry count as a different move.
        var first = await SendAsync(Purchase(), "buy-1");
        var again = await SendAsync(Purchase(), "buy-1");
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.True(again.Status == HttpStatusCode.OK, again.Body);
        Assert.Equal(JsonNode.Parse(first.Body)!["functionResult"]!.ToJsonString(), JsonNode.Parse(again.Body)!["functionResult"]!.ToJsonString());
        // A second charge under buy-1 would already show here as 500. The new key buy-2 then buys
        // another ticket and takes the balance from 750 to 500.
        Assert.Equal(750, await f.CoinsAsync(ticket));
        Assert.Equal(HttpStatusCode.OK, (await SendAsync(Purchase(), "buy-2")).Status);
        Assert.Equal(500, await f.CoinsAsync(ticket));
    }
}
