using System.Reflection;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Zelq.Server.Hosting.Settings;

/// <summary>The server's own configuration sections, each bound once to its options type and checked at start.</summary>
internal static class SettingsSections
{
    /// <summary>Read by the logging system, whose categories are open-ended, so its keys are not checked.</summary>
    public const string Logging = "Logging";

    /// <summary>The listening address (ZELQ__Urls); the command line's --urls wins.</summary>
    public const string Urls = "Urls";

    public static readonly IReadOnlyList<(string Name, Type Type)> All =
    [
        (KeysOptions.Section, typeof(KeysOptions)),
        (AppOptions.Section, typeof(AppOptions)),
        (StorageOptions.Section, typeof(StorageOptions)),
        (ScheduleOptions.Section, typeof(ScheduleOptions)),
        (PlayersOptions.Section, typeof(PlayersOptions)),
        (RewardsOptions.Section, typeof(RewardsOptions)),
        (OfferwallOptions.Section, typeof(OfferwallOptions)),
        (PayoutsOptions.Section, typeof(PayoutsOptions)),
        (SessionsOptions.Section, typeof(SessionsOptions)),
        (ManagementOptions.Section, typeof(ManagementOptions)),
        (LimitsOptions.Section, typeof(LimitsOptions)),
        (DiagnosticsOptions.Section, typeof(DiagnosticsOptions)),
        (DrawsOptions.Section, typeof(DrawsOptions)),
    ];

    /// <summary>Whether <paramref name="name"/> is a section a setting given to this server may name.</summary>
    public static bool IsOwn(string name) =>
        name.Equals(Logging, StringComparison.OrdinalIgnoreCase) || name.Equals(Urls, StringComparison.OrdinalIgnoreCase)
        || All.Any(s => s.Name.Equals(name, StringComparison.OrdinalIgnoreCase));

    public static IServiceCollection AddServerSettings(this IServiceCollection services)
    {
        Add<KeysOptions>(services, KeysOptions.Section);
        Add<AppOptions>(services, AppOptions.Section);
        Add<StorageOptions>(services, StorageOptions.Section);
        Add<ScheduleOptions>(services, ScheduleOptions.Section);
        Add<PlayersOptions>(services, PlayersOptions.Section);
        Add<RewardsOptions>(services, RewardsOptions.Section);
        Add<OfferwallOptions>(services, OfferwallOptions.Section);
        Add<PayoutsOptions>(services, PayoutsOptions.Section);
        Add<SessionsOptions>(services, SessionsOptions.Section);
        Add<ManagementOptions>(services, ManagementOptions.Section);
        Add<LimitsOptions>(services, LimitsOptions.Section);
        Add<DiagnosticsOptions>(services, DiagnosticsOptions.Section);
        Add<DrawsOptions>(services, DrawsOptions.Section);
        return services;
    }

    private static void Add<T>(IServiceCollection services, string section) where T : class
    {
        services.AddOptions<T>().BindConfiguration(section).ValidateOnStart();
        services.AddSingleton<IValidateOptions<T>>(sp => new SectionValidator<T>(section, sp.GetRequiredService<IConfiguration>()));
    }

    /// <summary>The properties of <paramref name="type"/> that are settings (bound from configuration).</summary>
    public static IEnumerable<PropertyInfo> Settings(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite && p.SetMethod!.IsPublic);

    /// <summary>
    /// Checks every section now, before anything is created, so that a bad setting ends the start with
    /// one line that names the key.
    /// </summary>
    public static void Check(IServiceProvider services)
    {
        try
        {
            services.GetRequiredService<IStartupValidator>().Validate();
        }
        catch (Exception e) when (AsSettingsFailure(e) is { } failure)
        {
            throw failure;
        }
    }

    /// <summary>The one-line settings failure <paramref name="e"/> stands for, if it comes from binding or validating a section.</summary>
    public static ServerSettingsException? AsSettingsFailure(Exception e) => e switch
    {
        ServerSettingsException already => already,
        OptionsValidationException v => new ServerSettingsException(string.Join(" ", v.Failures), v),
        AggregateException a when a.InnerExceptions.All(i => i is OptionsValidationException) =>
            new ServerSettingsException(string.Join(" ", a.InnerExceptions.Cast<OptionsValidationException>().SelectMany(i => i.Failures)), a),
        // The binder's own message names the key and the type it could not convert to.
        InvalidOperationException { InnerException: FormatException or OverflowException or ArgumentException } b => new ServerSettingsException(b.Message, b),
        _ => null,
    };
}
