using System.Reflection;
using Microsoft.Extensions.Configuration;
using Zelq.Engine;

namespace Zelq.Game.Core.Configuration;

/// <summary>
/// The game's settings for one host: the built-in defaults, with whatever the application layers on top
/// (its appsettings.json, ZELQ__ environment variables, the command line, the embedded server's address).
/// </summary>
public sealed class GameSettings
{
    private const string DefaultsResource = "Zelq.Game.GameSettings.json";

    public static GameSettings Current => HostLocal<GameSettings>.Value;

    public IConfiguration Configuration { get; private set; } = BuildDefaults();

    /// <summary>A setting's value, or "" when it is not set.</summary>
    public string this[string key] => Configuration[key] ?? "";

    /// <summary>Replaces the settings with the defaults overlaid by <paramref name="overrides"/>.</summary>
    public void Use(IConfiguration overrides) =>
        Configuration = new ConfigurationBuilder()
            .AddConfiguration(BuildDefaults())
            .AddConfiguration(overrides)
            .Build();

    /// <summary>Overrides single values, e.g. the embedded server's URL or a test's settings.</summary>
    public void Set(IEnumerable<KeyValuePair<string, string?>> values) =>
        Use(new ConfigurationBuilder().AddConfiguration(Configuration).AddInMemoryCollection(values).Build());

    public static IConfiguration BuildDefaults()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(DefaultsResource)
            ?? throw new InvalidOperationException("The built-in game settings are missing from the assembly.");
        // The stream is read eagerly by Build(), so disposing it afterwards is safe.
        return new ConfigurationBuilder().AddJsonStream(stream).Build();
    }
}
