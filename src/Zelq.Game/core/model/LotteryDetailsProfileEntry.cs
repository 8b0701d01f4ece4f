using System.Text.Json.Serialization;

namespace Zelq.Game.Core.Model;

/// <summary>The stored tickets of one event.</summary>
public sealed class LotteryDetailsProfileEntry
{
    /// <summary>The event id.</summary>
    [JsonInclude] public string? id;
    [JsonInclude] public List<LotteryAttemptProfileEntry>? attempts = new();
}
