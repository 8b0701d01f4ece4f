namespace Zelq.Game.Core.Configuration;

/// <summary>A named set of development overrides.</summary>
public sealed class ConfigurationAsset
{
    public ConfigFlagsHolder Holder = new();
}
