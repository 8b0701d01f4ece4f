namespace Zelq.Game.Core;

/// <summary>A named set of development overrides.</summary>
public sealed class ConfigurationAsset
{
    public ConfigFlagsHolder Holder = new();
}
