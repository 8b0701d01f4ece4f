using System.ComponentModel;
using System.ComponentModel.DataAnnotations;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Schedule:… — which draws the server seeds and how often it looks for due work.</summary>
internal sealed class ScheduleOptions
{
    public const string Section = "Schedule";

    [Required, AllowedValues(ScheduleProfiles.Demo, ScheduleProfiles.Standard, ScheduleProfiles.Fast, ErrorMessage = "{0} must be demo, standard or fast."), Description("The seeded draws: demo, standard or fast.")]
    public string Profile { get; set; } = "";

    [Range(0.01, 3600), Description("Seconds between two looks for due draws.")]
    public double TickSeconds { get; set; }
}
