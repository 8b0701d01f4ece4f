using Zelq.Engine;
using Zelq.Game.Ui;

namespace Zelq.Game.Payouts;

/// <summary>A redeem card that cannot be afforded: it says which currency is short.</summary>
public sealed class RedeemCard : Component
{
    public void OnClick(bool coinsOrDollars) =>
        PopupFactory.instance?.ShowSimplePopup("You don't have enough " + (coinsOrDollars ? "<sprite index=1>!" : "<sprite index=0>!"), null);
}
