using System.Text.Json.Serialization;

namespace Zelq.Game.Core;

/// <summary>The published ad settings: how many tickets may be bought between rewarded videos.</summary>
public sealed class AdsSettingsConfig
{
    [JsonInclude] public int[]? ticketsForAd;
}
