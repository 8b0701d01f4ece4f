using System.Globalization;
using Zelq.Game.Core.Timing;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Ui.Devtools;

/// <summary>
/// Reads the screen's inputs into a configuration to send. An input that does not read names itself,
/// so the developer sees which one to fix; whether the values make sense together is the backend's call.
/// </summary>
public static class EventConfigForm
{
    public const string WholeNumberReason = "string_eventconfig_check_number";
    public const string NoSuchDateReason = "string_eventconfig_check_date";
    public const string EmptyReason = "string_eventconfig_check_empty";
    public const string SharesReason = "string_eventconfig_check_shares";

    /// <summary>Registrations that open this many minutes before the draw or more keep one event fewer ahead.</summary>
    public const int LongRegistrationMinutes = 2000;

    /// <summary>The first input that does not read, and the localization key of why.</summary>
    public sealed record Problem(WhichInput Input, string ReasonKey);

    /// <summary>A configuration ready to send, with the dates and shifts the confirmation shows.</summary>
    public sealed record Built(CreateConfigRequest Request, DateTime Start, DateTime End, int StartShift, int EndShift);

    public static (Built? Built, Problem? Problem) Build(InputValueCollection inputs, string type, string appId, float vouchersToCurrency,
        Random random)
    {
        var read = new Reader(inputs);
        int price = read.Integer(WhichInput.price);
        var start = read.Date(WhichInput.startDay, WhichInput.startMonth, WhichInput.startYear);
        var end = read.Date(WhichInput.endDay, WhichInput.endMonth, WhichInput.endYear);
        int startShift = read.Integer(WhichInput.shiftStart);
        int endShift = read.Integer(WhichInput.shiftEnd);
        string cron = read.Filled(WhichInput.schedule);
        int? prizePool = read.OptionalInteger(WhichInput.prizePool);
        int? writeAhead = read.OptionalInteger(WhichInput.writeAheadCount);
        int numberPoolSize = read.Integer(WhichInput.numberPoolSize);
        int userPickPoolSize = read.Integer(WhichInput.userPickPoolSize);
        var shares = read.Shares(WhichInput.winShare);
        if (read.Problem is { } problem) return (null, problem);

        var extra = new EventConfigExtra
        {
            name = read.Blank(WhichInput.name) ? type + random.Next(0, 99999).ToString(CultureInfo.InvariantCulture) : inputs[WhichInput.name],
            notifyUrl = inputs[WhichInput.notifyUrl],
            ticketPrice = price,
            numberPoolSize = numberPoolSize,
            userPickPoolSize = userPickPoolSize,
            winShare = shares,
        };
        var lower = type.ToLowerInvariant();
        if (prizePool is int pool) extra.prizePool = pool;
        else if (lower.Contains("daily")) extra.prizePool = (int)vouchersToCurrency * 1000;
        else if (lower.Contains("weekly")) extra.prizePool = (int)vouchersToCurrency * 5000;

        var request = new CreateConfigRequest
        {
            appId = appId,
            type = type,
            extra = extra,
            registrationRange = new EventRegistration
            {
                startTimeShift = Text(startShift) + "m",
                endTimeShift = Text(endShift) + "m",
            },
            schedule = new EventSchedule
            {
                cron = cron,
                cronRangeStart = TimerUtility.GetRfc3339FromDate(start),
                cronRangeEnd = TimerUtility.GetRfc3339FromDate(end),
                writeAheadCount = writeAhead ?? (startShift < LongRegistrationMinutes ? 3 : 2),
            },
        };
        return (new Built(request, start, end, startShift, endShift), null);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads inputs until the first one that does not read; after that every read gives a placeholder value.</summary>
    private sealed class Reader(InputValueCollection inputs)
    {
        public Problem? Problem { get; private set; }

        public bool Blank(WhichInput which) => string.IsNullOrWhiteSpace(inputs[which]);

        public int Integer(WhichInput which)
        {
            if (Problem == null && int.TryParse(inputs[which].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                return value;
            Fail(which, WholeNumberReason);
            return 0;
        }

        public int? OptionalInteger(WhichInput which) => Blank(which) ? null : Integer(which);

        public string Filled(WhichInput which)
        {
            if (Blank(which)) Fail(which, EmptyReason);
            return inputs[which];
        }

        /// <summary>Midnight UTC of the date; the first of day, month and year that cannot be part of it is named.</summary>
        public DateTime Date(WhichInput day, WhichInput month, WhichInput year)
        {
            int d = Integer(day), m = Integer(month), y = Integer(year);
            if (Problem != null) return default;
            if (m is < 1 or > 12) Fail(month, NoSuchDateReason);
            else if (y is < 1 or > 9999) Fail(year, NoSuchDateReason);
            else if (d < 1 || d > DateTime.DaysInMonth(y, m)) Fail(day, NoSuchDateReason);
            else return new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Utc);
            return default;
        }

        /// <summary>"6:0.8, 5:0.11" (or with ";" and "="): matching numbers and the part of the pool they share.</summary>
        public HitCategory[] Shares(WhichInput which)
        {
            var shares = new List<HitCategory>();
            foreach (var entry in inputs[which].Split([',', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var parts = entry.Split([':', '='], StringSplitOptions.TrimEntries);
                if (parts.Length != 2 ||
                    !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int hits) ||
                    !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float share) || !float.IsFinite(share))
                {
                    shares.Clear();
                    break;
                }
                shares.Add(new HitCategory(hits, share));
            }
            if (shares.Count == 0) Fail(which, SharesReason);
            return shares.ToArray();
        }

        private void Fail(WhichInput which, string reasonKey) => Problem ??= new Problem(which, reasonKey);
    }
}
