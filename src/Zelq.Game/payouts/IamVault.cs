/*
 * Writes the vault and wallet amounts into a text view for as long as its routine runs. Enabling
 * starts the routine, which waits for the online manager to be initialized and then rewrites the
 * text after every pause.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Online;

namespace Zelq.Game.Payouts;

/// <summary>A diagnostic read-out of both voucher balances, refreshed every 5 seconds while shown.</summary>
public sealed class IamVault : Component
{
    public const float RefreshSeconds = 5f;

    public TextView? text;

    protected override void OnEnable()
    {
        text ??= node as TextView;
        StartRoutine(Show());
    }

    private IEnumerator Show()
    {
        yield return new WaitUntil(() => OnlineManager.instance is { isInitialized: true });
        var wait = new WaitForSeconds(RefreshSeconds);
        while (true)
        {
            // Looked up again each round, so a missing manager only skips that update.
            var online = OnlineManager.instance;
            if (text != null && online != null)
                text.Text = "vault = " + online.VaultAmount + "\nwallet = " + online.WalletAmount;
            yield return wait;
        }
    }
}
