using System.ComponentModel;
using System.ComponentModel.DataAnnotations;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Limits:… — the largest request bodies each area takes.</summary>
internal sealed class LimitsOptions : IValidatableObject
{
    public const string Section = "Limits";

    [Range(1, 64 * 1024 * 1024), Description("Largest body of a game, hosted, management or offerwall request, in bytes.")]
    public int MaxBodyBytes { get; set; }

    [Range(1, 256 * 1024 * 1024), Description("Largest analytics batch, in bytes (at least Limits:MaxBodyBytes).")]
    public int MaxAnalyticsBodyBytes { get; set; }

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        // Kestrel's own cap is the analytics one; a smaller value would cut every other area below its limit.
        if (MaxAnalyticsBodyBytes < MaxBodyBytes)
            yield return new ValidationResult($"{Section}:{nameof(MaxAnalyticsBodyBytes)} must be at least {Section}:{nameof(MaxBodyBytes)}.", [nameof(MaxAnalyticsBodyBytes)]);
    }
}
