namespace Zelq.Game.Online.Wire;

/// <summary>The server's session for one rewarded video; its impression is claimed with the id.</summary>
public sealed class AdSession : OnlineResultCommon
{
    public string? adSessionId;
    public double clipSeconds;
}
