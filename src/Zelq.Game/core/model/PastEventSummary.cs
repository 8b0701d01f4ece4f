using System.Text.Json.Serialization;

namespace Zelq.Game.Core.Model;

/// <summary>The published result of the last draw of one lottery type.</summary>
public sealed class PastEventSummary
{
    [JsonInclude] public string? type;
    /// <summary>As the backend wrote it; not parsed.</summary>
    [JsonInclude] public string? endTime;
    [JsonInclude] public int ticketPrice;
    [JsonInclude] public int prizePool;
    [JsonInclude] public int[]? numbers;
    [JsonInclude] public List<WinnerGroup> winnerGroups = new();
}
