using Zelq.Engine.UI;
using Zelq.Game.Ui;

namespace Zelq.Game.Payouts;

/// <summary>A popup of the payout screen for the history, with its title; it adds no listeners of its own.</summary>
public sealed class TransactionsSubmenu : BasePopup
{
    public TextView? title;

    protected override void CleanUp() { }
}
