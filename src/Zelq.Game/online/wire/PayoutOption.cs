namespace Zelq.Game.Online.Wire;

/// <summary>One way to pay out: <see cref="units"/> is the least number of wallet vouchers it needs.</summary>
public sealed class PayoutOption
{
    public PayoutId? id;
    public string? name;
    public string? imagePath;
    public PayoutValue? payout;
    public int units;
    public Exchange? exchange;

    /// <summary>Vouchers per unit of <see cref="currency"/>.</summary>
    public sealed class Exchange
    {
        public int rate;
        public string? currency;
    }
}
