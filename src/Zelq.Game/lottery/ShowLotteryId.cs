/*
 * Rewrites its text from the lottery book in an endless one-second loop, so a new cached id or a
 * language change shows within about a second. The loop starts on enable and writes nothing until
 * the book is initialized.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>A label naming the cached daily or weekly event by its id, kept current once a second.</summary>
public sealed class ShowLotteryId : Component
{
    public LotteryType type;
    public TextView? myText;

    protected override void OnEnable() => StartRoutine(Keep());

    private IEnumerator Keep()
    {
        yield return new WaitUntil(() => LotteryManager.instance is { isInitialized: true });
        while (true)
        {
            var book = LotteryManager.instance;
            // Both are checked on each pass, so a missing book leaves the old text standing.
            if (book != null && myText != null)
                myText.Text = UiText.Get(type == LotteryType.Weekly ? "string_weekly" : "string_daily") + " " + book.GetCachedId(type) + ":";
            yield return new WaitForSeconds(1f);
        }
    }
}
