/*
 * Checks how event records, stored ticket lists and published summaries turn into the client's
 * model objects. For events the path is LotteryEvent.FromData: Record supplies a valid record, a
 * test swaps the field it is about, and the resulting times, type, prize data or text are
 * compared. FromData is handed the shares directly and so needs no manager here, while an event
 * created without arguments reads them from the LotteryManager on the host. Tickets and summaries
 * start from JSON text, so their property names are tested as well.
 */
using System.Text.Json;
using Zelq.Engine;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Testing;

namespace Zelq.Game.Tests.Core;

public class LotteryModelTests
{
    /// <summary>
    /// Stands in the order of the prize keys 6, 5, 4 and 3, and adds up to 1.
    /// </summary>
    private static readonly float[] shares = [0.8f, 0.11f, 0.06f, 0.03f];

    private static LotteryEventData Record(string? type = "zelqDailyLottery", LotteryEventExtraData? extra = null,
        string start = "2026-12-23T10:00:00Z", string end = "2026-12-23T20:00:00Z", string draw = "2026-12-23T21:00:00Z") =>
        new("ev-1", type, start, end, draw, extra);

    private static DateTime Utc(int h, int m, int s) => new(2026, 12, 23, h, m, s, DateTimeKind.Utc);

    [Fact]
    public void Backend_times_are_shifted_into_the_clients_window()
    {
        var e = LotteryEvent.FromData(Record(), shares);
        Assert.Equal("ev-1", e.id);
        // Registration opens 5 seconds later and closes 5 seconds earlier than the record says,
        // which keeps the client inside the server's window. The event start moves back by 3
        // minutes, from 21:00:00 to 21:03:00.
        Assert.Equal(Utc(10, 0, 5), e.registrationStartTime);
        Assert.Equal(Utc(19, 59, 55), e.registrationEndTime);
        Assert.Equal(Utc(21, 3, 0), e.eventStartTime);
        // DateTime equality ignores Kind, so the assertions above would also pass for local or
        // unspecified times.
        Assert.All([e.registrationStartTime, e.registrationEndTime, e.eventStartTime], d => Assert.Equal(DateTimeKind.Utc, d.Kind));
    }

    [Fact]
    public void Offsets_are_honoured_and_times_without_a_zone_are_device_local()
    {
        using var t = new TestHost();
        // The zone has to be set before the record is read. The end time carries no zone, so 22:00
        // on this device is 20:00 UTC, less 5 seconds 19:59:55. The start names its own offset:
        // 12:00+02:00 is 10:00 UTC, plus 5 seconds.
        t.Clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("test+2", TimeSpan.FromHours(2), "test+2", "test+2"));
        var e = LotteryEvent.FromData(Record(start: "2026-12-23T12:00:00+02:00", end: "2026-12-23 22:00:00",
            draw: "2026-12-23T21:00:00.1234567Z"), shares);
        Assert.Equal(Utc(10, 0, 5), e.registrationStartTime);
        Assert.Equal(Utc(19, 59, 55), e.registrationEndTime);
        // The fraction survives to the last digit: 0.1234567 seconds are 1234567 ticks.
        Assert.Equal(Utc(21, 3, 0).AddTicks(1234567), e.eventStartTime);
    }

    /// <summary>
    /// Only the end time is spoiled, yet no event comes back. Null and empty text must give the
    /// same FormatException as unreadable text, since Assert.Throws accepts no other type.
    /// </summary>
    [Theory]
    [InlineData("not a time")]
    [InlineData("")]
    [InlineData(null)]
    public void A_time_that_cannot_be_read_fails_the_whole_event(string? text) =>
        Assert.Throws<FormatException>(() => LotteryEvent.FromData(Record(end: text!), shares));

    /// <summary>
    /// A key that differs in one letter's case, or is null, gives Unknown and no exception.
    /// </summary>
    [Theory]
    [InlineData("zelqDailyLottery", LotteryType.Daily)]
    [InlineData("zelqWeeklyLottery", LotteryType.Weekly)]
    [InlineData("zelqdailyLottery", LotteryType.Unknown)]
    [InlineData("ZelqDailyLottery", LotteryType.Unknown)]
    [InlineData("monthly", LotteryType.Unknown)]
    [InlineData(null, LotteryType.Unknown)]
    public void Type_key_is_compared_exactly(string? key, LotteryType expected) =>
        Assert.Equal(expected, LotteryEvent.FromData(Record(type: key), shares).type);

    /// <summary>
    /// Each row is the extra data, then the expected pool, price and numbers. A pool of 0 counts as
    /// not set, so 0 gives way to 500 while 300 wins over 500. Numbers count as set unless null, so
    /// even an empty lower-case list beats a full upper-case one.
    /// </summary>
    public static TheoryData<LotteryEventExtraData?, int, int, int[]?> ExtraCases => new()
    {
        { null, 0, 0, null },
        { new(prizePool: 0, PrizePool: 500), 500, 0, null },
        { new(prizePool: 0, PrizePool: 0), 0, 0, null },
        { new(prizePool: 300, PrizePool: 500, ticketPrice: 7, TicketPrice: 9), 300, 7, null },
        { new(PrizePool: 5000, TicketPrice: 10), 5000, 10, null },
        { new(WinningNumbers: [1, 2, 3, 4, 5, 6]), 0, 0, [1, 2, 3, 4, 5, 6] },
        { new(winningNumbers: [7, 8], WinningNumbers: [1, 2, 3, 4, 5, 6]), 0, 0, [7, 8] },
        { new(winningNumbers: [], WinningNumbers: [1, 2, 3, 4, 5, 6]), 0, 0, [] },
    };

    [Theory, MemberData(nameof(ExtraCases))]
    public void Prize_data_prefers_the_lower_case_value_when_set(LotteryEventExtraData? extra, int pool, int price, int[]? numbers)
    {
        var e = LotteryEvent.FromData(Record(extra: extra), shares);
        Assert.Equal(pool, e.prizePool);
        Assert.Equal(price, e.ticketPrice);
        Assert.Equal(numbers, e.winningNumbers);
    }

    [Fact]
    public void Prize_shares_come_from_the_managers_settings_and_a_short_list_fills_what_it_can()
    {
        using var t = new TestHost();
        var manager = t.Host.PersistentRoot.AddChild(new Node("lottery")).AddComponent<LotteryManager>();
        manager.winnersSharesConfig = [.. shares];
        var e = new LotteryEvent();
        Assert.Equal(new Dictionary<int, float> { [6] = 0.8f, [5] = 0.11f, [4] = 0.06f, [3] = 0.03f }, e.prizes);
        // An event built through the manager gets the same shares without being handed any.
        Assert.Equal(e.prizes, manager.GetLotteryEventFromRecord(Record()).prizes);

        // Two shares fill the keys 6 and 5; 4 and 3 are left out and not set to 0. The new event
        // sees the changed list because the settings are read when it is created.
        manager.winnersSharesConfig = [0.9f, 0.1f];
        Assert.Equal(new Dictionary<int, float> { [6] = 0.9f, [5] = 0.1f }, new LotteryEvent().prizes);
        // An explicit empty list wins over the manager's settings, which still hold two shares
        // here.
        Assert.Empty(new LotteryEvent([]).prizes);
    }

    [Fact]
    public void Tickets_take_the_status_of_their_list_in_stored_order()
    {
        var json = """
            {"lotteries":[
              {"id":"d1","attempts":[{"id":"t1","numbers":[1,2,3,4,5,6],"win":0,"status":3},
                                     {"id":"t2","numbers":[7,8,9,10,11,12],"win":250,"status":0}]},
              {"id":"w1","attempts":[{"id":"t3","numbers":[13,14,15,16,17,18],"win":0,"status":1}]},
              {"id":"w2"}
            ]}
            """;
        var entry = JsonSerializer.Deserialize<LotteryListProfileEntry>(json);
        // The status passed in replaces the stored ones, which are 3, 0 and 1. Each ticket also
        // takes the id of the lottery around it, and "w2", which has no attempts, adds nothing.
        var tickets = LotteryTicket.FromStoredList(TicketStatus.Loser, entry);
        Assert.Equal(["t1/d1", "t2/d1", "t3/w1"], tickets.Select(x => x.id + "/" + x.lotteryId));
        Assert.All(tickets, x => Assert.Equal(TicketStatus.Loser, x.status));
        Assert.Equal([7, 8, 9, 10, 11, 12], tickets[1].numbers);
        Assert.Equal(250, tickets[1].winValue);

        // A missing entry and an entry without lotteries both give an empty list, so callers need
        // no null check.
        Assert.Empty(LotteryTicket.FromStoredList(TicketStatus.Current, null));
        Assert.Empty(LotteryTicket.FromStoredList(TicketStatus.Current, new LotteryListProfileEntry { lotteries = null }));
    }

    [Fact]
    public void Summary_reads_the_published_json()
    {
        var json = """
            {"type":"zelqDailyLottery","endTime":"2026-12-23T21:00:00Z","ticketPrice":10,"prizePool":100000,
             "numbers":[3,11,19,27,35,43],
             "winnerGroups":[{"name":"6 numbers","number":0,"reward":0},{"name":"3 numbers","number":4,"reward":3000}]}
            """;
        var s = JsonSerializer.Deserialize<PastEventSummary>(json)!;
        Assert.Equal("2026-12-23T21:00:00Z", s.endTime);
        Assert.Equal([3, 11, 19, 27, 35, 43], s.numbers!);
        Assert.Equal(("3 numbers", 4, 3000), (s.winnerGroups[1].name, s.winnerGroups[1].number, s.winnerGroups[1].reward));
        // Writing the summary back must give the same lower-case names, with name as the first
        // property of a group.
        Assert.Contains("\"winnerGroups\":[{\"name\":\"6 numbers\"", JsonSerializer.Serialize(s));
    }

    [Fact]
    public void Diagnostic_texts()
    {
        var e = LotteryEvent.FromData(Record(extra: new(prizePool: 500, ticketPrice: 10, winningNumbers: [1, 2, 3, 4, 5, 6])), shares);
        // The registration times in the text are the shifted ones, not those of the record.
        Assert.Equal("Event type = Daily, price = 10\nId = ev-1, Prize pool: 500\n"
            + "Registration from 12/23/2026 10:00:05 to 12/23/2026 19:59:55\nWinning numbers: 1 2 3 4 5 6\n", e.ToString());

        // Without extra data the price is still written, as 0, while the prize pool and the line
        // of winning numbers drop out.
        var bare = LotteryEvent.FromData(Record(type: "x"), shares);
        Assert.Equal("Event type = Unknown, price = 0\nId = ev-1\n"
            + "Registration from 12/23/2026 10:00:05 to 12/23/2026 19:59:55\n", bare.ToString());

        var ticket = new LotteryTicket { lotteryId = "d1", numbers = [4, 9], winValue = 20, status = TicketStatus.Winning };
        Assert.Equal("Ticket for id = d1, Status: Winning, Winning: 20\nNumbers: 4 9", ticket.ToString());
        // With a win of 0 the amount disappears from the text.
        ticket.winValue = 0;
        ticket.status = TicketStatus.Current;
        Assert.Equal("Ticket for id = d1, Status: Current\nNumbers: 4 9", ticket.ToString());

        var attempt = new LotteryAttemptProfileEntry { id = "t1", numbers = [4, 9], win = 5, status = 3 };
        // Here a space follows each number, hence the one before the comma, and the status stays a
        // plain number.
        Assert.Equal("ticket id = t1, status = 3, numbers: 4 9 , win = 5", attempt.ToString());
    }
}
