/*
 * Describes the optional randomness beacon, with attribute checks for single values and Validate
 * for the address form.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Draws:… — the public randomness beacon mixed into every draw, if any.</summary>
internal sealed class DrawsOptions : IValidatableObject
{
    public const string Section = "Draws";

    [Description("Base address of a public randomness beacon (its /info and /public/{round}); empty for none.")]
    public string BeaconUrl { get; set; } = "";

    /// <summary>
    /// Zero is a valid wait; the upper end, 86400 seconds, is one day.
    /// </summary>
    [Range(0, 86400), Description("Seconds after the draw time to wait for the beacon round before drawing without it.")]
    public double BeaconTimeoutSeconds { get; set; } = 300;

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        if (BeaconUrl.Length > 0 && !(Uri.TryCreate(BeaconUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
            yield return new ValidationResult($"{Section}:{nameof(BeaconUrl)} must be an http or https address.");
    }
}
