namespace Zelq.Game.Core.Configuration;

/// <summary>Development overrides as a build configuration sets them.</summary>
public sealed class ConfigFlagsHolder
{
    public bool ConventionMode;
    public bool BotMode;
    public string BotName = "Bot1";
    public string? OverrideUserId;
    public OverrideLoginMethodEnum OverrideLoginMethod;
    public BackendEnvironment OnlineEnviroment;
    public string? InviteLink;
}
