using System.ComponentModel;
using System.ComponentModel.DataAnnotations;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Sessions:… — how long a hosted-service session ticket lives.</summary>
internal sealed class SessionsOptions
{
    public const string Section = "Sessions";

    [Range(0.01, 8760), Description("Hours a session ticket stays valid.")]
    public double LifetimeHours { get; set; }
}
