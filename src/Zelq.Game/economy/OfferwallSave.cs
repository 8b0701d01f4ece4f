/*
 * Holds one number, tv; totalVouchers is an alias that JSON skips.
 */
using System.Text.Json.Serialization;

namespace Zelq.Game.Economy;

/// <summary>The saved offerwall total.</summary>
public sealed class OfferwallSave
{
    public int tv;

    [JsonIgnore]
    public int totalVouchers { get => tv; set => tv = value; }
}
