using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;

namespace Zelq.Game.Lottery;

/// <summary>Where the sheets of the tickets strip sit and which past draws they show.</summary>
public static class TicketsStrip
{
    /// <summary>
    /// The position of today's sheet: the weekday number from Tuesday (2) to Saturday (6), 7 on
    /// Sunday and 8 on Monday, so that the earlier sheets run back to the Monday that opens the week
    /// (the whole last week on a Monday), then the weekly sheet at 0 and the last winners at −1.
    /// </summary>
    public static int TodayPosition(DayOfWeek day) => day switch
    {
        DayOfWeek.Sunday => 7,
        DayOfWeek.Monday => 8,
        _ => (int)day,
    };

    /// <summary>
    /// The past events with a sheet, in strip order: the latest daily draws started before
    /// <paramref name="now"/>, one per position before today's, latest first (ties keep book order),
    /// then the latest weekly draw started before now.
    /// </summary>
    public static List<LotteryEvent> PastSheetEvents(LotteryManager book, DateTime now)
    {
        int dailySheets = TodayPosition(now.DayOfWeek) - 1;
        var events = book.previousEvents
            .Where(e => e.type == LotteryType.Daily && e.eventStartTime < now)
            .OrderByDescending(e => e.eventStartTime)
            .Take(dailySheets)
            .ToList();
        var weekly = book.previousEvents
            .Where(e => e.type == LotteryType.Weekly && e.eventStartTime < now)
            .OrderByDescending(e => e.eventStartTime)
            .FirstOrDefault();
        if (weekly != null) events.Add(weekly);
        return events;
    }
}
