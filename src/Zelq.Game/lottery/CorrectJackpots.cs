using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;

namespace Zelq.Game.Lottery;

/// <summary>Two labels with the jackpots of the cached daily and weekly events, refreshed each time they are shown.</summary>
public sealed class CorrectJackpots : Component
{
    public TextView? dailyText;
    public TextView? weeklyText;

    protected override void OnEnable() => StartRoutine(Refresh());

    private IEnumerator Refresh()
    {
        yield return new WaitUntil(() => LotteryManager.instance is { isInitialized: true });
        var book = LotteryManager.instance!;
        SetJackpot(book, dailyText, book.cachedDailyId);
        SetJackpot(book, weeklyText, book.cachedWeeklyId);
    }

    private static void SetJackpot(LotteryManager book, TextView? label, string? id)
    {
        var e = book.GetEventById(id);
        if (label != null && e != null) label.Text = LotteryMoney.Jackpot(book, e);
    }
}
