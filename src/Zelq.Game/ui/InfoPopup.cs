using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;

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
        var daily = book?.GetEventById(book.cachedDailyId);
        var weekly = book?.GetEventById(book.cachedWeeklyId);
        // Said the way the backend schedules them: every day at a time, or every few minutes.
        DateTime? DrawTime(LotteryEvent? e) => e == null ? null : TimeRounding.RoundToTenMinutes(e.eventStartTime);
        if (bigInfoText != null)
            bigInfoText.Text = UiText.Format("string_prizes_info_cadence",
                DrawCadence.Phrase(DrawCadence.Of(book, LotteryType.Daily), DrawTime(daily)),
                DrawCadence.Phrase(DrawCadence.Of(book, LotteryType.Weekly), DrawTime(weekly)));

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
