/*
 * Binds the starting balance of new players.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Players:… — what a new player starts with.</summary>
internal sealed class PlayersOptions
{
    public const string Section = "Players";

    /// <summary>
    /// Zero lies within the range, so an unset value passes as no coins.
    /// </summary>
    [Range(0, 1_000_000_000), Description("Coins a newly set-up player receives.")]
    public long StartingCoins { get; set; }
}
