/*
 * Turns the body of a management request into an EventConfigRecord, and such a record back into a
 * body. Validate checks one group of fields after another and stops at the first that fails, so
 * its caller gets either a record or one error text. ToBody does no checks and leans on the texts
 * that Validate stored beside the parsed values. Neither touches storage or keeps state.
 */
using Zelq.Server.Api.Wire;
using Zelq.Server.Hosting;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>Checks a configuration sent to the management API and turns it into the stored form.</summary>
internal static class EventConfigValidator
{
    public static (EventConfigRecord? Config, string? Error) Validate(EventConfigBody body, string appId)
    {
        if (body.AppId != appId) return Fail($"appId must be \"{appId}\".");
        if (body.Type.Length is 0 or > 64 || !body.Type.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            return Fail("type must be 1 to 64 letters, digits, '_', '-' or '.'.");
        var extra = body.Extra;
        // The pool sizes are not free settings: a body can only confirm the constants of
        // TicketNumbers.
        if (extra.NumberPoolSize != TicketNumbers.Highest || extra.UserPickPoolSize != TicketNumbers.Count)
            return Fail($"numberPoolSize must be {TicketNumbers.Highest} and userPickPoolSize {TicketNumbers.Count}.");
        if (extra.TicketPrice is < 1 or > 1_000_000) return Fail("ticketPrice must lie between 1 and 1000000 coins.");
        if (extra.PrizePool < 0) return Fail("prizePool must not be negative.");
        // A null name or notifyUrl passes, because comparing a null length with a number gives
        // false.
        if (extra.Name?.Length > 100 || extra.NotifyUrl?.Length > 500) return Fail("name or notifyUrl is too long.");

        // Stays in force when winShare is null or empty; a list that is sent replaces the defaults
        // as a whole.
        IReadOnlyList<WinShare> shares = ScheduleProfiles.DefaultShares;
        if (extra.WinShare is { Count: > 0 } sent)
        {
            // The null test must stay first, since the checks after it and the lines below read
            // the entry's members.
            if (sent.Any(s => s is null || s.HitCategory is < 0 or > TicketNumbers.Count || !float.IsFinite(s.Share) || s.Share < 0))
                return Fail("Every winShare needs a hitCategory from 0 to 6 and a share of 0 or more.");
            if (sent.Select(s => s.HitCategory).Distinct().Count() != sent.Count) return Fail("winShare names a hitCategory twice.");
            // Summed as decimal, where a float 0.1 converts to exactly 0.1, so 0.7, 0.2 and 0.1
            // make exactly 1 and pass. A smaller sum is accepted too.
            if (sent.Sum(s => (decimal)s.Share) > 1m) return Fail("The winShare shares add up to more than 1.");
            shares = sent.Select(s => new WinShare(s.HitCategory, s.Share)).ToList();
        }

        var start = ShiftText.Parse(body.RegistrationRange.StartTimeShift);
        var end = ShiftText.Parse(body.RegistrationRange.EndTimeShift);
        if (start is null || end is null) return Fail("startTimeShift and endTimeShift must be whole minutes followed by \"m\", such as \"4m\".");
        // The larger shift is the earlier moment: "4m" to "1m" is accepted, "1m" to "4m" and "4m"
        // to "4m" are refused.
        if (start <= end) return Fail("Registration must open before it closes: startTimeShift must be larger than endTimeShift.");

        var schedule = body.Schedule;
        if (EventScheduler.TryParseCron(schedule.Cron) is null) return Fail("cron must be a five-field cron expression.");
        if (schedule.WriteAheadCount is < 1 or > 100) return Fail("writeAheadCount must lie between 1 and 100.");
        var rangeStart = WireTime.ParseUtc(schedule.CronRangeStart);
        var rangeEnd = WireTime.ParseUtc(schedule.CronRangeEnd);
        if (rangeStart is null || rangeEnd is null) return Fail("cronRangeStart and cronRangeEnd must be date-times.");
        if (rangeEnd <= rangeStart) return Fail("cronRangeEnd must be later than cronRangeStart.");

        // Every successful call makes a new Id, so validating one body twice gives two different
        // records.
        return (new EventConfigRecord
        {
            Id = Guid.NewGuid().ToString("N"),
            AppId = body.AppId,
            Type = body.Type,
            Name = string.IsNullOrEmpty(extra.Name) ? body.Type : extra.Name,
            NotifyUrl = extra.NotifyUrl ?? "",
            TicketPrice = extra.TicketPrice,
            NumberPoolSize = extra.NumberPoolSize,
            UserPickPoolSize = extra.UserPickPoolSize,
            PrizePool = extra.PrizePool,
            WinShares = shares,
            StartShift = start.Value,
            EndShift = end.Value,
            StartShiftText = body.RegistrationRange.StartTimeShift,
            EndShiftText = body.RegistrationRange.EndTimeShift,
            Cron = schedule.Cron,
            WriteAheadCount = schedule.WriteAheadCount,
            RangeStart = rangeStart.Value,
            RangeEnd = rangeEnd.Value,
            RangeStartText = schedule.CronRangeStart,
            RangeEndText = schedule.CronRangeEnd,
        }, null);
    }

    private static (EventConfigRecord?, string?) Fail(string error) => (null, error);

    /// <summary>
    /// Shift and range texts go back as they were sent, but defaults show: a body without a name
    /// returns with its type as the name, and one without winShare returns with the default shares.
    /// </summary>
    public static EventConfigBody ToBody(EventConfigRecord c) => new()
    {
        AppId = c.AppId,
        Type = c.Type,
        Extra = new EventConfigBody.ExtraBody
        {
            Name = c.Name, NotifyUrl = c.NotifyUrl, TicketPrice = c.TicketPrice, NumberPoolSize = c.NumberPoolSize,
            UserPickPoolSize = c.UserPickPoolSize, PrizePool = c.PrizePool,
            WinShare = c.WinShares.Select(s => new EventConfigBody.HitCategoryBody { HitCategory = s.Hits, Share = s.Share }).ToList(),
        },
        RegistrationRange = new EventConfigBody.RegistrationBody { StartTimeShift = c.StartShiftText, EndTimeShift = c.EndShiftText },
        Schedule = new EventConfigBody.ScheduleBody { Cron = c.Cron, WriteAheadCount = c.WriteAheadCount, CronRangeStart = c.RangeStartText, CronRangeEnd = c.RangeEndText },
    };
}
