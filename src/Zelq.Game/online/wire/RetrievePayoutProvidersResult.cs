namespace Zelq.Game.Online.Wire;

/// <summary>The payout providers; the backend sends them as a bare array.</summary>
public sealed class RetrievePayoutProvidersResult : OnlineResultCommon
{
    public List<PayoutProvider> arrayContainer = new();
}
