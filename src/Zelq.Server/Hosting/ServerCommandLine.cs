/*
 * Turns the process arguments into listen addresses and setting overrides, or into an exit code.
 * Parse works in two passes: it first takes out the --Section:Key arguments, which SettingKey
 * recognises, and then gives the rest to System.CommandLine, which is told only about --urls
 * besides its built-in options. ServerProgram starts a server only when the Outcome holds a
 * CommandLine; for help, version and errors that is null and the text has already gone to the
 * writers. SettingArgs travel on through the server options to ServerConfiguration, which adds
 * them above the environment variables.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.ComponentModel;
using System.Reflection;
using Zelq.Server.Hosting.Settings;

namespace Zelq.Server.Hosting;

/// <summary>
/// The standalone server's command line: --urls, --help, --version, and any setting as
/// --Section:Key=value (or --Section:Key value), which wins over ZELQ__Section__Key.
/// </summary>
internal sealed record ServerCommandLine(string Urls, IReadOnlyList<string> SettingArgs)
{
    public const string DefaultUrls = "http://127.0.0.1:8080";
    private const string Name = "zelq-server";

    /// <summary>The parsed command line, or the exit code when it is finished with (help, version, errors).</summary>
    public sealed record Outcome(ServerCommandLine? CommandLine, int ExitCode);

    public static Outcome Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<string, string?>? environment = null)
    {
        // Only the lookup of the listen addresses below goes through this delegate; null means the
        // process environment.
        environment ??= Environment.GetEnvironmentVariable;
        var settingArgs = new List<string>();
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var key = SettingKey(arg);
            if (key is null)
            {
                rest.Add(arg);
                continue;
            }
            // Only the section name is checked here; a wrong key within a known section passes
            // this point.
            if (!SettingsSections.IsOwn(key.Split(':')[0]))
                return Fail(error, $"{key} is not a setting of this server.");
            // Both spellings end up in the one form "--Section:Key=value": "--Storage:Path a.db"
            // becomes "--Storage:Path=a.db", and ++i skips the value. A following argument that
            // starts with "--" is not taken as a value, so such a value needs the = form, while
            // "-5" is accepted.
            if (arg.Contains('=', StringComparison.Ordinal)) settingArgs.Add(arg);
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) settingArgs.Add(arg + "=" + args[++i]);
            else return Fail(error, $"--{key} needs a value.");
        }

        var urls = new Option<string>("--urls")
        {
            HelpName = "URLS",
            Description = $"Where to listen, separated by ';' (default: ZELQ__Urls, else {DefaultUrls}).",
        };
        var root = new RootCommand("The Zelq Lottery game backend: game, hosted, analytics, management and offerwall areas on one port.") { urls };
        // Gives a plain run an action that can be told apart from the built-in ones when
        // result.Action is compared with root.Action below.
        root.SetAction(_ => 0);
        var result = root.Parse(rest);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(Name + ": " + e.Message);
            error.WriteLine($"Try '{Name} --help'.");
            return new Outcome(null, 2);
        }
        // Help is handled apart from the other built-in actions because the settings list has to
        // follow the generated text.
        if (result.Action is HelpAction)
        {
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output, Error = error });
            WriteSettings(output);
            return new Outcome(null, 0);
        }
        if (result.Action is not null && result.Action != root.Action)
            return new Outcome(null, result.Invoke(new InvocationConfiguration { Output = output, Error = error }));

        // An empty --urls or environment value counts as not given, so the choice falls through to
        // the next source.
        var chosen = result.GetValue(urls) is { Length: > 0 } given ? given
            : environment("ZELQ__" + SettingsSections.Urls) is { Length: > 0 } fromEnvironment ? fromEnvironment
            : DefaultUrls;
        return new Outcome(new ServerCommandLine(chosen, settingArgs), 0);
    }

    /// <summary>"Section:Key" of a --Section:Key[=value] argument, else null.</summary>
    private static string? SettingKey(string arg)
    {
        if (!arg.StartsWith("--", StringComparison.Ordinal)) return null;
        // Splitting at the first = only keeps the value out of the name: "--Storage:Path=a=b"
        // gives "Storage:Path".
        var name = arg[2..].Split('=', 2)[0];
        return name.Contains(':', StringComparison.Ordinal) && !name.StartsWith("urls:", StringComparison.OrdinalIgnoreCase) ? name : null;
    }

    private static Outcome Fail(TextWriter error, string message)
    {
        error.WriteLine(Name + ": " + message);
        error.WriteLine($"Try '{Name} --help'.");
        return new Outcome(null, 2);
    }

    /// <summary>Every setting with its default; the keys' values are not printed.</summary>
    private static void WriteSettings(TextWriter output)
    {
        var defaults = ServerConfiguration.Defaults();
        output.WriteLine("Settings (defaults from the built-in appsettings.json; set one with --Section:Key=value or ZELQ__Section__Key):");
        foreach (var (section, type) in SettingsSections.All)
        {
            foreach (var property in SettingsSections.Settings(type))
            {
                var key = section + ":" + property.Name;
                // The Keys section is masked before its defaults are looked up, so help output
                // never shows a key.
                var value = section == KeysOptions.Section ? "(built in)" : defaults[key] is { Length: > 0 } v ? v : "(empty)";
                var description = property.GetCustomAttribute<DescriptionAttribute>()?.Description ?? "";
                output.WriteLine($"  {key,-32} {value,-17} {description}");
            }
        }
        output.WriteLine($"  {"Logging:LogLevel:CATEGORY",-32} {"",-17} Information, Warning, Debug, ... per log category.");
    }
}
