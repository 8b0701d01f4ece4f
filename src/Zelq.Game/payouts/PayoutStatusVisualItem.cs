using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Payouts;

/// <summary>A value and its payout status, as one line of a status list.</summary>
public sealed class PayoutStatusVisualItem : Component
{
    public TextView? value;
    public TextView? status;

    public void SetData(string value, string status)
    {
        if (this.value != null) this.value.Text = value;
        if (this.status != null) this.status.Text = "Status - " + status;
    }
}
