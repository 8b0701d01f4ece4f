using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Economy;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Ui.Devtools;

/// <summary>One configuration in the list: type and price, schedule, date range and registration window.</summary>
public sealed class UiEventConfig : Component
{
    public TextView? typeAndPrice;
    public TextView? schedule;
    public TextView? running;
    public TextView? registration;

    public EventConfig? config { get; private set; }

    public void SetData(EventConfig data)
    {
        config = data;
        var coin = "<sprite index=" + Currency.Coin.SpriteIndex().ToString(CultureInfo.InvariantCulture) + "/>";
        int price = data.extra?.ticketPrice ?? new EventConfigExtra().ticketPrice;
        Show(typeAndPrice, UiText.Format("string_eventconfig_row_price", data.type, price.ToString(CultureInfo.InvariantCulture), coin));
        Show(schedule, UiText.Format("string_eventconfig_row_schedule", data.schedule?.cron));
        Show(running, UiText.Format("string_eventconfig_row_running", DateAndTime(data.schedule?.cronRangeStart), DateAndTime(data.schedule?.cronRangeEnd)));
        Show(registration, UiText.Format("string_eventconfig_row_registration", data.registrationRange?.startTimeShift, data.registrationRange?.endTimeShift));
    }

    private static void Show(TextView? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>The range's date and time in UTC, the zone the schedule runs in; a text that is no date shows as it is.</summary>
    public static string DateAndTime(string? text)
    {
        if (text == null || !OnlineSdk.TryParseServerTime(text, out var time)) return text ?? "";
        var utc = time.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(time, DateTimeKind.Utc) : time.ToUniversalTime();
        return UiText.ShortDate(utc) + " " + UiText.ShortTime(utc) + " UTC";
    }
}
