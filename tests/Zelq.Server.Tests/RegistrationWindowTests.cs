/*
 * Checks both limits on registering for a daily event: a repeated registration id is refused
 * without a second charge, and a ticket sent once the event has started is refused without any
 * charge.
 */
using System.Net;
using Zelq.Server.Lottery;

namespace Zelq.Server.Tests;

/// <summary>Moves its server's clock, so it has a server of its own.</summary>
public sealed class RegistrationWindowTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Registration_closes_at_the_draw_and_the_same_registration_is_taken_once()
    {
        var ticket = await f.LoginAsync("late_one");
        var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
        var (first, _) = await f.CallAsync(ticket, "SubmitTicketFunction", HostedServiceTests.Ticket(daily, null, [7, 8, 9, 10, 11, 12], registrationId: "same"));
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        var (twice, duplicate) = await f.CallAsync(ticket, "SubmitTicketFunction", HostedServiceTests.Ticket(daily, null, [7, 8, 9, 10, 11, 12], registrationId: "same"));
        Assert.Equal(402, duplicate!["errorCode"]!.GetValue<int>());
        // The 1000 starting coins less one 250-coin ticket; a charge for the duplicate would leave
        // 500.
        Assert.Equal(750, await f.CoinsAsync(ticket));

        var e = (await f.Store.GetEventAsync(daily))!;
        // The clock lands exactly on EventStart, not past it, so the boundary instant itself must
        // already count as closed.
        f.Clock.SetUtcNow(e.EventStart);
        var (late, refusal) = await f.CallAsync(ticket, "SubmitTicketFunction", HostedServiceTests.Ticket(daily, null, [1, 2, 3, 4, 5, 6]));
        Assert.Equal(HttpStatusCode.BadRequest, late.StatusCode);
        Assert.Equal("Registration time ended.", refusal!["errorMessage"]!.GetValue<string>());
        Assert.Equal(750, await f.CoinsAsync(ticket));
    }
}
