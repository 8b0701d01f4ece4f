/*
 * Polls the lottery manager once per second of real time, switching effect on when walletVouchers
 * reaches minimumRedeemVouchers and off when it drops below.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Core.Book;

namespace Zelq.Game.Economy;

/// <summary>Runs a pulse on the money display while the wallet holds enough to be paid out.</summary>
public sealed class OnlyAnimateIfHaveMoney : Component
{
    public Component? effect;
    public bool playing;

    protected override void OnEnable() => StartRoutine(Watch());

    private IEnumerator Watch()
    {
        var second = new WaitForSecondsRealtime(1f);
        while (true)
        {
            var book = LotteryManager.instance;
            // Either may still be null; that round is skipped and tried again a second later.
            if (book != null && effect != null)
            {
                bool enough = book.walletVouchers >= LotteryManager.minimumRedeemVouchers;
                // Only a crossing writes to effect, so playing has to match effect.enabled
                // beforehand.
                if (!playing && enough)
                {
                    effect.enabled = true;
                    playing = true;
                }
                else if (playing && !enough)
                {
                    effect.enabled = false;
                    playing = false;
                }
            }
            yield return second;
        }
    }
}
