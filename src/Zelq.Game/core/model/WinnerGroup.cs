using System.Text.Json.Serialization;

namespace Zelq.Game.Core.Model;

/// <summary>The winners of one prize tier of a draw, as the backend publishes them.</summary>
public sealed class WinnerGroup
{
    /// <summary>Tier label; holds the tier's number of hits in digits ("6 numbers").</summary>
    [JsonInclude] public string? name;
    /// <summary>Winning tickets in the tier.</summary>
    [JsonInclude] public int number;
    /// <summary>Vouchers paid to the whole tier, shared evenly by its tickets.</summary>
    [JsonInclude] public int reward;
}
