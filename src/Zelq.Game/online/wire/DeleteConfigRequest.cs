namespace Zelq.Game.Online.Wire;

/// <summary>Removes the configuration of an application and type.</summary>
public sealed class DeleteConfigRequest : OnlineRequestCommon
{
    public string? appId;
    public string? type;
}
