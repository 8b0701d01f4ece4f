using Zelq.Engine;
using Zelq.Game.Ui;

namespace Zelq.Game.Payouts;

/// <summary>Tells the player when payouts cannot be offered yet, and asks for the options again.</summary>
public sealed class PayoutStatusVisualContainer : Component
{
    protected override void OnEnable()
    {
        var payouts = GamePayoutManager.instance;
        if (payouts is { } manager && manager.HaveOptions()) return;
        payouts?.RefreshOptions();
        PopupFactory.instance?.ShowSimplePopup(UiText.Get("string_payout_unavailable"), null);
    }
}
