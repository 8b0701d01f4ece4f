/*
 * Plans the draws missing from a configuration's write-ahead count by walking its cron schedule
 * forward in UTC. During a pass, LotteryEngine calls Plan for each configuration with its future
 * events and inserts what comes back; Plan itself stores nothing. A cron text that TryParseCron
 * cannot read yields no events instead of an exception.
 */
using Cronos;
using Zelq.Server.Storage;

namespace Zelq.Server.Lottery;

/// <summary>Turns event configurations into events: each keeps its write-ahead count of future draws.</summary>
public static class EventScheduler
{
    public static CronExpression? TryParseCron(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return CronExpression.Parse(text, CronFormat.Standard);
        }
        catch (CronFormatException)
        {
            return null;
        }
    }

    /// <summary>The events to add to <paramref name="config"/> so that it has its write-ahead count of draws after <paramref name="now"/>.</summary>
    public static IReadOnlyList<EventRecord> Plan(EventConfigRecord config, IReadOnlyList<EventRecord> futureEvents, DateTime now)
    {
        var missing = config.WriteAheadCount - futureEvents.Count;
        if (missing <= 0 || TryParseCron(config.Cron) is not { } cron) return [];
        // Continues after the latest planned draw, so gaps before it are not filled. With a count
        // of 5 and 3 future events, up to 2 are added.
        var from = futureEvents.Count == 0 ? now : futureEvents.Max(e => e.EventStart);
        var inclusive = false;
        // A draw exactly at RangeStart counts, whereas one at the last planned start already
        // exists and must be passed over.
        if (config.RangeStart > from)
        {
            from = config.RangeStart;
            inclusive = true;
        }
        var planned = new List<EventRecord>(missing);
        while (planned.Count < missing)
        {
            var next = cron.GetNextOccurrence(DateTime.SpecifyKind(from, DateTimeKind.Utc), TimeZoneInfo.Utc, inclusive);
            if (next is not { } start || start > config.RangeEnd) break;
            // Left true, this would return the same occurrence again and fill the plan with
            // duplicates.
            inclusive = false;
            from = start;
            // Skipped occurrences do not count towards the missing ones.
            if (start <= now) continue;
            // Both shifts count back from the draw: an EndShift of 4 minutes closes registration
            // for a 12:00 draw at 11:56.
            planned.Add(new EventRecord
            {
                Id = Guid.CreateVersion7(start).ToString("N"),
                AppId = config.AppId,
                ConfigId = config.Id,
                Type = config.Type,
                Name = config.Name,
                RegistrationStart = start - config.StartShift,
                RegistrationEnd = start - config.EndShift,
                EventStart = start,
                TicketPrice = config.TicketPrice,
                PrizePool = config.PrizePool,
                NumberPoolSize = config.NumberPoolSize,
                UserPickPoolSize = config.UserPickPoolSize,
                WinShares = config.WinShares,
                Seed = Fairness.DrawSeed.NewSeed(),
            });
        }
        return planned;
    }
}
