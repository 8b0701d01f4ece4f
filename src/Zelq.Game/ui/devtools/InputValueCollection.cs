using System.Globalization;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Ui.Devtools;

/// <summary>
/// The values of the screen's inputs, as they were typed; they are read as numbers, dates and shares
/// only when a configuration is built from them, so a half-typed value is never lost.
/// </summary>
public sealed class InputValueCollection
{
    public const string DefaultCron = "2,14,26,38,50 * * * *";

    private readonly Dictionary<WhichInput, string> values = new();

    public string this[WhichInput which]
    {
        get => values.TryGetValue(which, out var value) ? value : "";
        set => values[which] = value ?? "";
    }

    public InputValueCollection Copy()
    {
        var copy = new InputValueCollection();
        foreach (var (which, value) in values) copy.values[which] = value;
        return copy;
    }

    /// <summary>A new configuration that runs from <paramref name="today"/> to the same day a year later.</summary>
    public static InputValueCollection Defaults(DateTime today, string notifyUrl)
    {
        var end = today.Date.AddYears(1);
        var inputs = new InputValueCollection
        {
            [WhichInput.price] = "250",
            [WhichInput.shiftStart] = "4",
            [WhichInput.shiftEnd] = "1",
            [WhichInput.schedule] = DefaultCron,
            [WhichInput.notifyUrl] = notifyUrl,
            [WhichInput.numberPoolSize] = "49",
            [WhichInput.userPickPoolSize] = "6",
            [WhichInput.winShare] = FormatShares(EventConfigExtra.DefaultWinShare()),
        };
        inputs.SetDate(WhichInput.startDay, WhichInput.startMonth, WhichInput.startYear, today);
        inputs.SetDate(WhichInput.endDay, WhichInput.endMonth, WhichInput.endYear, end);
        return inputs;
    }

    /// <summary>The inputs that describe <paramref name="config"/>.</summary>
    public static InputValueCollection FromConfig(EventConfig config)
    {
        var extra = config.extra ?? new EventConfigExtra();
        var schedule = config.schedule ?? new EventSchedule();
        var inputs = new InputValueCollection
        {
            [WhichInput.price] = Number(extra.ticketPrice),
            [WhichInput.shiftStart] = Minutes(config.registrationRange?.startTimeShift),
            [WhichInput.shiftEnd] = Minutes(config.registrationRange?.endTimeShift),
            [WhichInput.schedule] = schedule.cron ?? "",
            [WhichInput.prizePool] = Number(extra.prizePool),
            [WhichInput.writeAheadCount] = Number(schedule.writeAheadCount),
            [WhichInput.name] = extra.name ?? "",
            [WhichInput.notifyUrl] = extra.notifyUrl ?? "",
            [WhichInput.numberPoolSize] = Number(extra.numberPoolSize),
            [WhichInput.userPickPoolSize] = Number(extra.userPickPoolSize),
            [WhichInput.winShare] = FormatShares(extra.winShare ?? []),
        };
        // A range that does not read as a date leaves its inputs empty, for the developer to fill in.
        if (OnlineSdk.TryParseServerTime(schedule.cronRangeStart ?? "", out var start))
            inputs.SetDate(WhichInput.startDay, WhichInput.startMonth, WhichInput.startYear, start);
        if (OnlineSdk.TryParseServerTime(schedule.cronRangeEnd ?? "", out var end))
            inputs.SetDate(WhichInput.endDay, WhichInput.endMonth, WhichInput.endYear, end);
        return inputs;
    }

    public static string FormatShares(IEnumerable<HitCategory?> shares) =>
        string.Join(", ", shares.OfType<HitCategory>().Select(s => Number(s.hitCategory) + ":" + s.share.ToString(CultureInfo.InvariantCulture)));

    private void SetDate(WhichInput day, WhichInput month, WhichInput year, DateTime date)
    {
        this[day] = Number(date.Day);
        this[month] = Number(date.Month);
        this[year] = Number(date.Year);
    }

    /// <summary>"4m" as "4"; a text of another form stays as it is.</summary>
    private static string Minutes(string? shift) =>
        shift is { Length: > 0 } && shift[^1] == 'm' ? shift[..^1] : shift ?? "";

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
