using Microsoft.Extensions.Configuration;

namespace Zelq.Server.Hosting;

/// <summary>
/// The server's settings, lowest first: the embedded appsettings.json defaults, ZELQ__ environment
/// variables, command-line options, then the host's overrides.
/// </summary>
internal static class ServerConfiguration
{
    private const string DefaultsResource = "Zelq.Server.appsettings.json";

    public static void AddSources(IConfigurationBuilder builder, ZelqServerOptions options)
    {
        builder.AddConfiguration(Defaults());
        builder.AddEnvironmentVariables("ZELQ__");
        if (options.Args is { Count: > 0 } args) builder.AddCommandLine(args.ToArray());
        var overrides = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        if (options.Settings is not null)
            foreach (var (key, value) in options.Settings) overrides[key] = value;
        if (options.StoragePath is not null) overrides["Storage:Path"] = options.StoragePath;
        if (options.ScheduleProfile is not null) overrides["Schedule:Profile"] = options.ScheduleProfile;
        builder.AddInMemoryCollection(overrides);
    }

    /// <summary>The embedded defaults alone, as --help lists them.</summary>
    public static IConfiguration Defaults()
    {
        using var stream = OpenDefaults();
        // Build() reads the stream at once.
        return new ConfigurationBuilder().AddJsonStream(stream).Build();
    }

    /// <summary>Whether every address of a Kestrel URL list (";"-separated) is a loopback one.</summary>
    public static bool ListensOnLoopbackOnly(string urls)
    {
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Kestrel's wildcards ("*", "+") are not URIs' hosts; they and 0.0.0.0 listen everywhere.
            var host = url.Contains("://", StringComparison.Ordinal) ? url[(url.IndexOf("://", StringComparison.Ordinal) + 3)..] : url;
            host = host.Split('/')[0];
            host = host.StartsWith('[') ? host[1..Math.Max(1, host.IndexOf(']'))] : host.Split(':')[0];
            if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) continue;
            if (!System.Net.IPAddress.TryParse(host, out var address) || !System.Net.IPAddress.IsLoopback(address)) return false;
        }
        return true;
    }

    private static Stream OpenDefaults() => typeof(ServerConfiguration).Assembly.GetManifestResourceStream(DefaultsResource)
        ?? throw new InvalidOperationException($"The embedded settings {DefaultsResource} are missing.");
}
