/*
 * Binds the payout settings and bounds each one by attributes.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Payouts:… — the smallest payout and what a voucher is worth.</summary>
internal sealed class PayoutsOptions
{
    public const string Section = "Payouts";

    /// <summary>
    /// Without a configured value this stays 0, which the range refuses, so a default must come
    /// from the configuration. The same goes for ExchangeRate.
    /// </summary>
    [Range(1, int.MaxValue), Description("The smallest payout in vouchers.")]
    public int MinimumUnits { get; set; }

    [Range(1, int.MaxValue), Description("Vouchers per unit of the payout currency.")]
    public int ExchangeRate { get; set; }

    [Required, StringLength(10), Description("The payout currency code.")]
    public string Currency { get; set; } = "";
}
