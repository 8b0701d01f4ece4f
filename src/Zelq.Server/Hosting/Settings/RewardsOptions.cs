/*
 * Binds the pay, daily cap and waiting time of rewarded ads, each limited by a range.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Rewards:… — what a watched ad pays and how often a day.</summary>
internal sealed class RewardsOptions
{
    public const string Section = "Rewards";

    [Range(0, 1_000_000_000), Description("Vouchers one rewarded impression credits to the vault.")]
    public long AdImpressionVouchers { get; set; }

    /// <summary>
    /// Zero is accepted and means no impression is paid for.
    /// </summary>
    [Range(0, 100_000), Description("Rewarded impressions a player is paid for per UTC day.")]
    public int MaxAdImpressionsPerDay { get; set; }

    /// <summary>
    /// Fractions are allowed, up to one hour; zero asks for no wait.
    /// </summary>
    [Range(0, 3600), Description("Seconds after its ad session starts before a video's impression may be claimed: the clip's length.")]
    public double AdClipSeconds { get; set; }
}
