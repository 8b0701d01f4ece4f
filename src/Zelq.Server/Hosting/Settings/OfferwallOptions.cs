using System.ComponentModel;
using System.ComponentModel.DataAnnotations;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Offerwall:… — how often a player may complete one repeatable offer.</summary>
internal sealed class OfferwallOptions
{
    public const string Section = "Offerwall";

    [Range(0, 10_000), Description("Completions of one repeatable offer paid per player and UTC day.")]
    public int MaxRepeatsPerDay { get; set; }
}
