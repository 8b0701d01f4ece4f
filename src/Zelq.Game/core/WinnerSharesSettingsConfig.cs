using System.Text.Json.Serialization;

namespace Zelq.Game.Core;

/// <summary>The published prize shares for 6, 5, 4 and 3 hits.</summary>
public sealed class WinnerSharesSettingsConfig
{
    [JsonInclude] public float[]? winnersShares;
}
