/*
 * Turns the command line into a DesktopOptions record for DesktopApp, or into an exit code when no
 * game is to start. Parse declares the options with validators and custom parsers that only record
 * errors, then looks at the combined result in a fixed order: errors, help, other commands or
 * actions, and last the game itself. The option values are read only in that last case, so a
 * parser that has recorded an error may return any placeholder. Text goes to the two writers
 * passed in.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace Zelq.Desktop;

/// <summary>The command line of the game.</summary>
internal sealed record DesktopOptions
{
    public const string EngineCheckScene = "engine-check";
    public const string EventConfigScene = "event-config";
    public const double DefaultScreenshotDelay = 5;

    /// <summary>
    /// Null leaves the address from the settings in force; a value overrides it and keeps the
    /// embedded server from starting.
    /// </summary>
    public string? Backend { get; init; }
    public string? DataDir { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string? Screenshot { get; init; }
    /// <summary>
    /// Null lets the game run until it is closed. The screenshot is taken only when this time is
    /// reached, so it needs a value whenever Screenshot has one.
    /// </summary>
    public double? ExitAfter { get; init; }
    /// <summary>
    /// Null opens no endpoint, whereas 0 is a real request for a free port, so the two must stay
    /// distinct.
    /// </summary>
    public int? AutomationPort { get; init; }
    public string? Scene { get; init; }

    /// <summary>Parsed options, or the exit code when the command line is finished with (help, errors).</summary>
    public sealed record Outcome(DesktopOptions? Options, int ExitCode);

    public static Outcome Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var backend = new Option<string>("--backend")
        {
            HelpName = "URL",
            Description = "Use this game backend instead of starting the embedded one.",
        };
        backend.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            // The scheme test matters because on Unix a rooted path such as /tmp/x also parses as
            // an absolute URI, with the scheme file.
            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                r.AddError($"--backend needs an http or https URL, not '{value}'.");
        });
        var dataDir = new Option<string>("--data-dir")
        {
            HelpName = "DIR",
            Description = "Keep saves, preferences, logs and the embedded server's database here (default: $XDG_DATA_HOME/zelq).",
        };
        var window = new Option<(int Width, int Height)>("--window")
        {
            HelpName = "WxH",
            Description = "Initial window size in pixels (default 540x960).",
            CustomParser = r =>
            {
                // Any token count but one becomes empty text, which fails the checks below and
                // ends in the same error.
                var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                var parts = text.Split('x', 'X');
                // NumberStyles.None refuses signs, spaces and separators. 800x600 gives two parts
                // and passes; 800x600x2 gives three and 99x600 is under the lower bound, so both
                // are refused.
                if (parts.Length == 2 &&
                    int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
                    int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
                    w is >= 100 and <= 10000 && h is >= 100 and <= 10000)
                    return (w, h);
                r.AddError($"--window needs WIDTHxHEIGHT between 100 and 10000 pixels, such as 540x960, not '{text}'.");
                return default;
            },
        };
        var screenshot = new Option<string>("--screenshot")
        {
            HelpName = "FILE",
            Description = $"Write a PNG of the window to FILE when --exit-after ends the run (default after {DefaultScreenshotDelay} s).",
        };
        screenshot.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string>() is { } file && !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError("--screenshot writes PNG files: the name must end in .png.");
        });
        var exitAfter = new Option<double>("--exit-after")
        {
            HelpName = "SECONDS",
            Description = "Quit after this many seconds.",
            CustomParser = r =>
            {
                var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                // Double parsing also accepts words such as Infinity and NaN: the comparison with
                // zero rejects NaN, and IsFinite rejects infinity.
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) &&
                    seconds > 0 && double.IsFinite(seconds))
                    return seconds;
                r.AddError($"--exit-after needs a positive number of seconds, not '{text}'.");
                return 0;
            },
        };
        var automation = new Option<int>("--automation")
        {
            HelpName = "PORT",
            Description = "Open the automation endpoint on 127.0.0.1:PORT (0 picks a free port). Its token is in the data directory's automation.token.",
            CustomParser = r =>
            {
                var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                // Only the upper bound needs a test, since NumberStyles.None already refuses a
                // minus sign.
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535)
                    return port;
                r.AddError($"--automation needs a TCP port from 0 to 65535, not '{text}'.");
                return 0;
            },
        };
        var scene = new Option<string>("--scene")
        {
            HelpName = "NAME",
            Description = $"Start a developer scene instead of the game: {EngineCheckScene} or {EventConfigScene} (the backend's event configurations).",
        };
        scene.AcceptOnlyFromAmong(EngineCheckScene, EventConfigScene);

        var root = new RootCommand("Zelq Lottery: the game window, with an embedded game backend unless --backend is given.")
        {
            backend, dataDir, window, screenshot, exitAfter, automation, scene,
            VerifyCommand.Create(output, error),
        };
        // The game itself runs after parsing; the root's own action only marks it as runnable.
        root.SetAction(_ => 0);
        var result = root.Parse(args);

        // This has to come before any value is read, because a refused option holds only its
        // placeholder.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine("zelq: " + e.Message);
            error.WriteLine();
            WriteHelp(root, error);
            return new Outcome(null, 2);
        }
        if (result.Action is HelpAction)
        {
            WriteHelp(root, output);
            return new Outcome(null, 0);
        }
        // A plain start has the root as its command and the root's own action, so it passes on to
        // the options below. Anything else runs to its end here, and its result becomes the exit
        // code.
        if (result.CommandResult.Command != root || result.Action is not null && result.Action != root.Action) // a tool, --version and the like
            return new Outcome(null, result.Invoke(new InvocationConfiguration { Output = output, Error = error }));

        // Without this presence test an absent option would read as its type's default, here a 0
        // by 0 window. The fallback repeats the defaults of WindowWidth and WindowHeight, so
        // change them together.
        var size = result.GetResult(window) != null ? result.GetValue(window) : (540, 960);
        var options = new DesktopOptions
        {
            Backend = result.GetValue(backend),
            DataDir = result.GetValue(dataDir),
            WindowWidth = size.Item1,
            WindowHeight = size.Item2,
            Screenshot = result.GetValue(screenshot),
            ExitAfter = result.GetResult(exitAfter) != null ? result.GetValue(exitAfter) : null,
            AutomationPort = result.GetResult(automation) != null ? result.GetValue(automation) : null,
            Scene = result.GetValue(scene),
        };
        // A screenshot alone gets the default delay of 5 seconds; with --exit-after 2 it is taken
        // after 2.
        if (options.Screenshot != null && options.ExitAfter == null)
            options = options with { ExitAfter = DefaultScreenshotDelay };
        return new Outcome(options, 0);
    }

    /// <summary>
    /// Parsing --help against the same root keeps the text in step with the declared options, and
    /// lets it go to the error writer after a mistake.
    /// </summary>
    private static void WriteHelp(RootCommand root, TextWriter writer) =>
        root.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
}
