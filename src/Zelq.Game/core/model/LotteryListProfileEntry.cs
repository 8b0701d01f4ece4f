using System.Text.Json.Serialization;

namespace Zelq.Game.Core.Model;

/// <summary>One stored ticket list of the player ("Current", "Loser" or "Winning").</summary>
public sealed class LotteryListProfileEntry
{
    [JsonInclude] public List<LotteryDetailsProfileEntry>? lotteries = new();
}
