namespace Zelq.Game.Online.Wire;

/// <summary>A payment service and its payout options.</summary>
public sealed class PayoutProvider
{
    public int id;
    public string? name;
    public string? imagePath;
    public string? description;
    public List<PayoutOption> options = new();
}
