/*
 * Checks one bound options object against both its raw configuration section and its attributes,
 * collecting the failures so that they can be reported together.
 */
using System.ComponentModel.DataAnnotations;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Options;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Refuses keys the section does not have (a typo would otherwise leave the default silently) and values out of range.</summary>
internal sealed class SectionValidator<T>(string section, IConfiguration configuration) : IValidateOptions<T> where T : class
{
    public ValidateOptionsResult Validate(string? name, T options)
    {
        var failures = new List<string>();
        // Configuration keys ignore case, so the lookup must too: "tickseconds" matches
        // TickSeconds.
        var settings = SettingsSections.Settings(typeof(T)).ToDictionary(p => p.Name, StringComparer.OrdinalIgnoreCase);
        // A known key with children is refused as well, since a single value is expected:
        // Draws:BeaconUrl:X fails.
        foreach (var child in configuration.GetSection(section).GetChildren())
            if (!settings.ContainsKey(child.Key) || child.GetChildren().Any())
                failures.Add($"{section}:{child.Key} is not a setting of this server.");

        foreach (var property in settings.Values)
        {
            // MemberName selects the property whose attributes are run; DisplayName puts the full
            // key, such as Schedule:Profile, into messages.
            var context = new ValidationContext(options) { MemberName = property.Name, DisplayName = section + ":" + property.Name };
            var results = new List<ValidationResult>();
            if (!Validator.TryValidateProperty(property.GetValue(options), context, results))
                failures.AddRange(results.Select(r => r.ErrorMessage ?? context.DisplayName + " is not valid."));
        }
        // Checks across properties run only once each value has passed alone, so they can rely on
        // the single ranges.
        if (failures.Count == 0 && options is IValidatableObject whole)
            failures.AddRange(whole.Validate(new ValidationContext(options)).Select(r => r.ErrorMessage ?? section + " is not valid."));
        return failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(failures);
    }
}
