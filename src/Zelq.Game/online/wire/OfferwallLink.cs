namespace Zelq.Game.Online.Wire;

/// <summary>The offer page's address for this player (relative to the backend), and until when it holds.</summary>
public sealed class OfferwallLink : OnlineResultCommon
{
    public string? url;
    public string? expiresAt;
}
