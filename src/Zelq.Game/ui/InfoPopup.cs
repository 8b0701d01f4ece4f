using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core;

namespace Zelq.Game.Ui;

/// <summary>The prize information panel: when the draws take place and what each tier of the daily draw pays.</summary>
public sealed class InfoPopup : Component
{
    public TextView? bigInfoText;
    public TextView? prize6;
    public TextView? prize5;
    public TextView? prize4;
    public TextView? prize3;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var book = LotteryManager.instance;
        var today = DateTime.SpecifyKind(TimerUtility.CurrentTime.Date, DateTimeKind.Utc);
        var daily = book?.GetEventById(book.cachedDailyId);
        var weekly = book?.GetEventById(book.cachedWeeklyId);
        var dailyTime = daily != null ? TimeRounding.RoundToTenMinutes(daily.eventStartTime) : today;
        var weeklyTime = weekly != null ? TimeRounding.RoundToTenMinutes(weekly.eventStartTime) : today.AddMinutes(30);
        if (bigInfoText != null)
            bigInfoText.Text = UiText.Format("string_prizes_info_all",
                UiText.ShortTime(UiText.ToLocal(dailyTime)), UiText.ShortTime(UiText.ToLocal(weeklyTime)));

        float rate = book?.vouchersToCurrency ?? 100000f;
        int pool = daily?.prizePool ?? (int)(rate * 10);
        var shares = book?.winnersSharesConfig ?? [];
        TextView?[] tiers = [prize6, prize5, prize4, prize3];
        for (int i = 0; i < tiers.Length; i++)
        {
            if (tiers[i] == null) continue;
            // Without a share for a tier there is no amount to show, rather than a made-up one.
            tiers[i]!.Text = i < shares.Count && book != null ? book.FormattedCurrency(shares[i] * pool / rate) : "–";
        }
        if (shares.Count < tiers.Length)
            Log.Warning($"Only {shares.Count} prize shares are known; four are needed for the prize panel.");
    }
}
