using System.Text.Json;

namespace Zelq.Game.Platform.Hosted;

/// <summary>What a server function returned.</summary>
public sealed class HostedFunctionResult
{
    public JsonElement? FunctionResult { get; init; }
}
