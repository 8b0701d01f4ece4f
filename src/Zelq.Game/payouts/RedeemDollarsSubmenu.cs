using Zelq.Game.Ui;

namespace Zelq.Game.Payouts;

/// <summary>A popup of the payout screen for cashing out; it adds no listeners of its own.</summary>
public sealed class RedeemDollarsSubmenu : BasePopup
{
    protected override void CleanUp() { }
}
