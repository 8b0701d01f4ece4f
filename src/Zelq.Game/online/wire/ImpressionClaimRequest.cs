namespace Zelq.Game.Online.Wire;

/// <summary>Claims the impression of the rewarded video shown under an ad session.</summary>
public sealed class ImpressionClaimRequest : OnlineRequestCommon
{
    public string adSessionId = "";
}
