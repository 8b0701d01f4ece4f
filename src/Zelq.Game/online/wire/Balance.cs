namespace Zelq.Game.Online.Wire;

/// <summary>A voucher balance of the wallet or the vault.</summary>
public sealed class Balance : OnlineResultCommon
{
    public int amount;
    public string? currency;

    public Balance() { }

    public Balance(int amount, string? currency)
    {
        this.amount = amount;
        this.currency = currency;
    }
}
