/*
 * Checks LotteryManager as a book of events and tickets: lookup by id, choice by lottery type,
 * cached ids, state and error flags, and the writing of money. The tests put events and tickets
 * straight into the internal lists and then query them, so no server or loading takes part. Event
 * times are offsets in seconds from now, which is read once per test; the boundary tests count
 * single ticks and rely on the host's clock standing still until they advance it.
 */
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Testing;

namespace Zelq.Game.Tests.Core;

public class EventBookTests : IDisposable
{
    /// <summary>
    /// Field initializers run in this order and before the constructor body, so the host exists by
    /// the time the book is created and the clock is read.
    /// </summary>
    private readonly TestHost t = new();
    private readonly LotteryManager book = new();
    private readonly DateTime now;

    public EventBookTests() => now = TimerUtility.CurrentTime;

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Builds an event relative to now. Registration ends 60 seconds before the start, so with the
    /// default startIn of 0 it is already over. The empty share list leaves the event without
    /// prizes.
    /// </summary>
    private LotteryEvent Ev(string id, LotteryType type = LotteryType.Daily, double startIn = 0, double regIn = 0, int[]? numbers = null) =>
        new([])
        {
            id = id,
            type = type,
            eventStartTime = now.AddSeconds(startIn),
            registrationStartTime = now.AddSeconds(regIn),
            registrationEndTime = now.AddSeconds(startIn - 60),
            winningNumbers = numbers,
        };

    [Fact]
    public void Lookup_by_id_prefers_current_then_previous_then_future()
    {
        // The future entry is added first, so the order of adding cannot explain why the current
        // one is found.
        book.futureEventsInternal.Add(Ev("a", regIn: 50));
        book.previousEventsInternal.Add(Ev("a", startIn: -10));
        book.previousEventsInternal.Add(Ev("b", startIn: -20));
        book.currentEventsInternal.Add(Ev("a", startIn: 100));
        book.futureEventsInternal.Add(Ev("c", regIn: 60));

        Assert.Same(book.currentEventsInternal[0], book.GetEventById("a"));
        Assert.Same(book.previousEventsInternal[1], book.GetEventById("b"));
        Assert.Same(book.futureEventsInternal[1], book.GetEventById("c"));
        // Ids are compared with their case, and a null id finds nothing instead of throwing.
        Assert.Null(book.GetEventById("A"));
        Assert.Null(book.GetEventById(null));
        // Each of these checks looks at its own list, so "a" is in all three although the lookup
        // returns only the current one.
        Assert.Equal((true, true, true), (book.IsCurrent("a"), book.IsPrevious("a"), book.IsFuture("a")));
        Assert.Equal((false, true, false), (book.IsCurrent("b"), book.IsPrevious("b"), book.IsFuture("b")));
        Assert.False(book.IsCurrent(null));
    }

    [Fact]
    public void Per_type_queries_pick_by_their_key_and_ties_keep_list_order()
    {
        book.currentEventsInternal.AddRange([Ev("cw", LotteryType.Weekly), Ev("cd1"), Ev("cd2")]);
        book.previousEventsInternal.AddRange([
            Ev("p-old", startIn: -5000), Ev("p-tie1", startIn: -100), Ev("p-tie2", startIn: -100), Ev("pw", LotteryType.Weekly, startIn: -1),
        ]);
        book.futureEventsInternal.AddRange([
            Ev("f-late", startIn: 500, regIn: 300), Ev("f-early", startIn: 900, regIn: 200), Ev("f-tie", startIn: 900, regIn: 200),
        ]);

        // The weekly event stands first in the list but has the wrong type; of the two daily ones
        // the first is taken.
        Assert.Equal("cd1", book.GetCurrentEvent(LotteryType.Daily)?.id);
        Assert.Equal("cw", book.GetCurrentEvent(LotteryType.Weekly)?.id);
        Assert.Null(book.GetCurrentEvent(LotteryType.Unknown));
        // The latest start wins, so -100 beats -5000, and the first of the two equal ones is
        // taken. The weekly event at -1 is later still but does not count for Daily.
        Assert.Equal("p-tie1", book.GetLastPreviousEvent(LotteryType.Daily)?.id);
        Assert.Equal("p-tie1", book.GetLastFinalizedEvent(LotteryType.Daily)?.id);
        // The same list gives two answers: the next future event has the earliest registration
        // start (200 before 300), the next upcoming one the earliest event start (500 before 900).
        Assert.Equal("f-early", book.GetNextFutureEvent(LotteryType.Daily)?.id);
        Assert.Equal("f-late", book.GetNextUpcomingEvent(LotteryType.Daily)?.id);
        Assert.Null(book.GetNextFutureEvent(LotteryType.Weekly));
    }

    [Fact]
    public void Boundaries_of_the_time_filters_are_strict()
    {
        // Start plus one second equals now: not yet finalized by time.
        book.previousEventsInternal.AddRange([Ev("older", startIn: -1.0000001), Ev("edge", startIn: -1)]);
        // "older" starts one tick (0.0000001 seconds) before "edge", which is just enough to pass
        // the filter.
        Assert.Equal("older", book.GetLastFinalizedEvent(LotteryType.Daily)?.id);
        // This query has no such time filter, so it takes the later start.
        Assert.Equal("edge", book.GetLastPreviousEvent(LotteryType.Daily)?.id);

        // Registration opening exactly now is not upcoming.
        book.futureEventsInternal.AddRange([Ev("opens-now", startIn: 10, regIn: 0), Ev("later", startIn: 20, regIn: 0.0000001)]);
        // "opens-now" has the earlier start, 10 against 20, and would win if the filter let it
        // through. "later" opens one tick after now.
        Assert.Equal("later", book.GetNextUpcomingEvent(LotteryType.Daily)?.id);
        Assert.Equal("opens-now", book.GetNextFutureEvent(LotteryType.Daily)?.id);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, false)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 }, true)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, true)]
    public void Finalized_means_more_than_five_numbers(int[]? numbers, bool expected)
    {
        book.previousEventsInternal.Add(Ev("e", numbers: numbers));
        // The numbers alone decide here: the event starts right now and still counts as finalized
        // with six of them. GetLastFinalizedEvent goes by time instead and accepts events without
        // numbers.
        Assert.Equal(expected, book.IsEventFinalized(book.GetEventById("e")));
        Assert.Equal(expected, book.IsEventFinalized("e"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("missing")]
    public void Finalized_by_id_is_false_without_an_event(string? id)
    {
        book.previousEventsInternal.Add(Ev("e", numbers: [1, 2, 3, 4, 5, 6]));
        // The book does hold a finalized event, so false is owed to the id and not to an empty
        // book.
        Assert.False(book.IsEventFinalized(id));
    }

    [Fact]
    public void Tickets_for_an_event_keep_list_order()
    {
        book.allTicketsInternal.AddRange([
            new LotteryTicket { id = "1", lotteryId = "d" }, new LotteryTicket { id = "2", lotteryId = "w" },
            new LotteryTicket { id = "3", lotteryId = "d" }, new LotteryTicket { id = "4", lotteryId = null },
        ]);
        Assert.Equal(["1", "3"], book.GetTicketsForEvent("d").Select(x => x.id));
        // Ticket 4 has a null lotteryId, yet asking for null must not return it.
        Assert.Empty(book.GetTicketsForEvent(null));
        Assert.Empty(book.GetTicketsForEvent("D"));
        Assert.Equal(4, book.allTickets.Count);
    }

    [Fact]
    public void Cache_keeps_a_past_event_until_a_second_after_its_draw()
    {
        book.previousEventsInternal.Add(Ev("past", startIn: -1));
        book.currentEventsInternal.Add(Ev("open", startIn: 600));
        book.futureEventsInternal.Add(Ev("next-weekly", LotteryType.Weekly, startIn: 9000, regIn: 4000));

        book.RefreshCachedIdsIfNull();
        // "past" lies exactly on the one-second limit and is still preferred to the open event.
        // Weekly has neither a past nor a current event and falls back to the future one.
        Assert.Equal(("past", "next-weekly"), (book.cachedDailyId, book.cachedWeeklyId));

        t.Clock.Advance(TimeSpan.FromTicks(1));
        book.RefreshCachedIdsIfNull(); // never replaces a set id
        Assert.Equal("past", book.cachedDailyId);
        book.RefreshCachedEvent(LotteryType.Daily);
        // Unlike RefreshCachedIdsIfNull, this chooses again even when an id is set. One tick past
        // the limit, the open event takes over.
        Assert.Equal("open", book.cachedDailyId);

        book.currentEventsInternal.Clear();
        book.RefreshCachedEvent(LotteryType.Daily);
        // With no daily event left to choose, the old id is cleared and not kept.
        Assert.Null(book.cachedDailyId);

        book.RefreshCachedEvent(LotteryType.Unknown);
        Assert.Equal((null, "next-weekly"), (book.cachedDailyId, book.cachedWeeklyId));
        // Unknown is answered with the weekly id, although refreshing Unknown changed neither id.
        Assert.Equal("next-weekly", book.GetCachedId(LotteryType.Unknown));
        Assert.Null(book.GetCachedId(LotteryType.Daily));
    }

    [Fact]
    public void State_and_error_bits()
    {
        Assert.Equal(LotteryState.None, book.currentState);
        Assert.False(book.isInitialized);
        book.PreInitialize();
        book.SetState(LotteryState.FullyLoaded | LotteryState.InProgress);
        book.RemoveState(LotteryState.InProgress);
        // SetState adds to the bits already there: Instantiated comes from PreInitialize and
        // survives both later calls.
        Assert.Equal(LotteryState.None | LotteryState.Instantiated | LotteryState.FullyLoaded, book.currentState);
        Assert.True(book.isInitialized);
        Assert.False(book.HasState(LotteryState.InProgress));

        book.SetError(ErrorType.LoadAllTickets);
        book.SetError(ErrorType.LoadEventsByDate);
        book.RemoveError(ErrorType.LoadAllTickets);
        Assert.Equal(17, (int)book.currentError);
        Assert.True(LotteryManager.HasError(book.currentError, ErrorType.LoadEventsByDate));
        Assert.False(LotteryManager.HasError(book.currentError, ErrorType.LoadAllTickets));
        book.ResetError();
        Assert.Equal(ErrorType.None, book.currentError);
        Assert.Equal(62, (int)LotteryManager.allRefreshIssues);
    }

    /// <summary>
    /// Codes are matched without regard to case, as "EUR" and "eur" show. An unlisted code such as
    /// CHF serves as its own symbol, written after a space; a null code keeps that space and has a
    /// null symbol. Amounts are rounded to two decimals without group separators, so 1234.567
    /// becomes 1234.57.
    /// </summary>
    [Theory]
    [InlineData("EUR", 3.5f, "3.50€", "€")]
    [InlineData("eur", 12.5f, "12.50€", "€")]
    [InlineData("usd", 3.5f, "$3.50", "$")]
    [InlineData("Dollar", 0f, "$0.00", "$")]
    [InlineData("GBP", 1234.567f, "£1234.57", "£")]
    [InlineData("CHF", 12.5f, "12.50 CHF", "CHF")]
    [InlineData(null, 3.5f, "3.50 ", null)]
    public void Money_is_written_with_its_sign(string? code, float value, string text, string? symbol)
    {
        book.currencyString = code;
        Assert.Equal(symbol, book.currencySymbol);
        Assert.Equal(text, book.FormattedCurrency(value));
    }
}
