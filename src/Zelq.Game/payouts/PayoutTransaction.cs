using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;

namespace Zelq.Game.Payouts;

/// <summary>One row of the payout history: the money paid, when, and how far it got.</summary>
public sealed class PayoutTransaction : Component
{
    public TextView? amount;
    public TextView? createdAt;
    public TextView? status;

    public void SetData(float amount, string createdAt, string status)
    {
        if (this.amount != null) this.amount.Text = LotteryManager.instance?.FormattedCurrency(amount) ?? amount.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
        if (this.createdAt != null) this.createdAt.Text = createdAt;
        if (this.status != null) this.status.Text = "Status - " + status;
    }
}
