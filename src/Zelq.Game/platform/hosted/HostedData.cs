namespace Zelq.Game.Platform.Hosted;

/// <summary>Stored values by key, each a JSON text.</summary>
public sealed class HostedData
{
    public Dictionary<string, string> Data { get; init; } = new();
}
