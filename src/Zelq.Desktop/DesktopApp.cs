using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Zelq.Engine;
using Zelq.Engine.Automation;
using Zelq.Engine.Platform;
using Zelq.Engine.Raylib;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Startup;
using Zelq.Server;

namespace Zelq.Desktop;

/// <summary>Starts the game: data folder, logs, settings, the window, the host and its first scene.</summary>
internal static class DesktopApp
{
    public const string TokenFileName = "automation.token";

    /// <param name="settings">The settings from <see cref="LoadSettings"/>, read while the command line was parsed.</param>
    public static int Run(DesktopOptions options, Task<IConfiguration> settings)
    {
        var paths = AppPaths.FromEnvironment(options.DataDir);
        try
        {
            paths.EnsureWritable();
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"zelq: the data directory cannot be used. {e.Message}");
            return 1;
        }

        var configuration = WithCommandLine(settings.GetAwaiter().GetResult(), options);
        // Logging:Level (e.g. Debug) for a closer look; information and up by default.
        var level = Enum.TryParse<LogLevel>(configuration["Logging:Level"], ignoreCase: true, out var configured) ? configured : LogLevel.Information;
        using var logs = new DesktopLoggerProvider(Path.Combine(paths.PersistentDataPath, "logs", "zelq.log"), Console.Error, level);
        // Made by hand rather than through a service container, which costs the start noticeably.
        using var loggerFactory = new LoggerFactory([logs], new LoggerFilterOptions
        {
            MinLevel = level,
            // The embedded web server's own chatter.
            Rules = { new LoggerFilterRule(null, "Microsoft", LogLevel.Warning, null) },
        });
        var log = loggerFactory.CreateLogger("Zelq.Desktop");

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            log.LogCritical(e.ExceptionObject as Exception, "Unhandled error; the game ends");
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            log.LogError(e.Exception, "A background task failed and nobody waited for it");
            e.SetObserved();
        };

        if (!IsUsableBackendUrl(configuration["Backend:BaseUrl"]))
        {
            // The value is not echoed: an address may carry a password.
            log.LogError("The setting Backend:BaseUrl is not an http or https URL.");
            return 1;
        }

        if (DisplayCheck.MissingDisplayMessage() is { } noDisplay)
        {
            log.LogError("{Message}", noDisplay);
            return 1;
        }

        try
        {
            return RunWindow(options, paths, configuration, loggerFactory, log);
        }
        catch (DisplayUnavailableException e)
        {
            log.LogError("{Message}", e.Message);
            return 1;
        }
        catch (Exception e)
        {
            log.LogCritical(e, "The game stopped because of an error");
            return 1;
        }
    }

    /// <summary>Empty (the embedded backend) or an absolute http(s) address.</summary>
    internal static bool IsUsableBackendUrl(string? url) =>
        string.IsNullOrWhiteSpace(url) ||
        (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps));

    private static int RunWindow(DesktopOptions options, AppPaths paths, IConfiguration configuration, ILoggerFactory loggerFactory, ILogger log)
    {
        var version = Assembly.GetExecutingAssembly().GetName().Version?.ToString(3) ?? AppInfo.Default.Version;
        log.LogInformation("Zelq Lottery {Version} starting; data in {DataDir}", version, paths.PersistentDataPath);

        // The developer check draws the window layer alone and needs no backend. The embedded server
        // starts while the window opens; the splash shows at once and the game's online start waits
        // for the server as it would for a backend that is briefly unreachable.
        bool wantsServer = options.Scene != DesktopOptions.EngineCheckScene && string.IsNullOrWhiteSpace(configuration["Backend:BaseUrl"]);
        var starting = wantsServer ? Task.Run(() => StartEmbeddedServer(configuration, paths, loggerFactory, log)) : null;
        try
        {
            var fonts = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
            using var platform = RaylibPlatform.Open(new RaylibWindowOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                FontPath = Path.Combine(fonts, "DejaVuSans.ttf"),
                BoldFontPath = Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
            });
            if (!platform.Audio.IsReady) log.LogWarning("No audio device could be opened; the game stays silent.");
            if (starting != null && options.Scene == DesktopOptions.EventConfigScene)
            {
                // The developer's event-configuration scene talks to the embedded server with that server's
                // own management key, handed over here in memory (no settings file holds it): it waits for the server.
                ZelqServer server;
                try
                {
                    server = starting.GetAwaiter().GetResult();
                }
                catch (Exception e)
                {
                    log.LogCritical(e, StartFailedMessage);
                    return 1;
                }
                configuration = new ConfigurationBuilder()
                    .AddConfiguration(configuration)
                    .AddInMemoryCollection(new Dictionary<string, string?>
                    {
                        ["Backend:BaseUrl"] = server.BaseUrl,
                        ["Keys:ManagementApiKey"] = server.ManagementApiKey,
                    })
                    .Build();
                return RunHost(options, platform, paths, configuration, version, loggerFactory, log, behindSplash: null);
            }
            return RunHost(options, platform, paths, configuration, version, loggerFactory, log, behindSplash: starting);
        }
        finally
        {
            if (starting != null)
            {
                // Also when the window could not be opened, or the game closed while the server was
                // still starting: the server stops once its start is over.
                try
                {
                    StopEmbeddedServer(starting.GetAwaiter().GetResult(), log);
                }
                catch (Exception)
                {
                    // Its failure was reported when it happened.
                }
            }
        }
    }

    private const string StartFailedMessage = "The embedded game backend could not be started; the game ends";

    private static void StopEmbeddedServer(ZelqServer server, ILogger log)
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        log.LogInformation("Embedded game backend stopped");
    }

    /// <summary>
    /// The game backend on a free loopback port, with its SQLite file in the data directory and the
    /// demo schedule. It gets the client's keys and beacon, so that the two always agree; the keys only a
    /// server holds (management, offerwall) are its own.
    /// </summary>
    private static ZelqServer StartEmbeddedServer(IConfiguration configuration, AppPaths paths, ILoggerFactory loggerFactory, ILogger log)
    {
        // The draws' beacon too: the game checks draws against the same beacon the server mixes in.
        var keys = configuration.GetSection("Keys").AsEnumerable(makePathsRelative: false)
            .Concat(configuration.GetSection("Draws").AsEnumerable(makePathsRelative: false))
            .Where(k => k.Value != null)
            .ToDictionary(k => k.Key, k => k.Value);
        var storage = Path.Combine(paths.PersistentDataPath, "server", "zelq.db");
        Directory.CreateDirectory(Path.GetDirectoryName(storage)!);
        // Tests and demos may ask for another schedule (Schedule:Profile, e.g. "fast"); the demo one is the default.
        string profile = configuration["Schedule:Profile"] is { Length: > 0 } configured ? configured : "demo";
        var server = ZelqServer.StartAsync(new ZelqServerOptions
        {
            Url = "http://127.0.0.1:0",
            StoragePath = storage,
            ScheduleProfile = profile,
            Settings = keys,
            LoggerFactory = loggerFactory,
            // Made at the first start, readable by the user only; see the event-configuration scene below.
            ManagementKeyFile = Path.Combine(Path.GetDirectoryName(storage)!, "management.key"),
        }).GetAwaiter().GetResult();
        log.LogInformation("Embedded game backend at {Url} ({Profile} schedule, data in {Storage})", server.BaseUrl, profile, storage);
        return server;
    }

    private static int RunHost(DesktopOptions options, RaylibPlatform platform, AppPaths paths, IConfiguration configuration,
        string version, ILoggerFactory loggerFactory, ILogger log, Task<ZelqServer>? behindSplash)
    {
        Uri.TryCreate(configuration["Backend:BaseUrl"], UriKind.Absolute, out var backendUri);
        using var reachability = backendUri != null ? new BackendReachability(backendUri) : null;
        using var embedded = behindSplash != null ? new EmbeddedBackendReachability() : null;

        using var host = new GameHost(new GameHostOptions
        {
            LoggerFactory = loggerFactory,
            Graphics = platform,
            Input = platform.Input,
            Audio = platform.Audio,
            Clipboard = platform.Clipboard,
            UrlOpener = new XdgUrlOpener(),
            Reachability = (INetworkReachability?)reachability ?? (INetworkReachability?)embedded ?? new FixedReachability(NetworkReachability.NotReachable),
            Paths = paths,
            App = AppInfo.Default with { Version = version },
            // A window that stalls (dragged, suspended) must not throw game time forward in one step.
            MaximumDeltaTime = 1.0 / 3,
        });
        GameSettings.Current.Use(configuration);
        int exitCode = 0;
        if (behindSplash != null) HandOverWhenStarted(behindSplash, host, embedded!, log, () => exitCode = 1);

        EngineCheckScene.Register(host);
        if (options.Scene == DesktopOptions.EngineCheckScene)
        {
            host.Scenes.LoadSceneNow(EngineCheckScene.SceneIndex);
        }
        else if (options.Scene == DesktopOptions.EventConfigScene)
        {
            Zelq.Game.Ui.Devtools.EventConfigScene.Start(host);
        }
        else
        {
            GameEntry.Start(host);
        }

        using var automation = StartAutomation(options, host, platform, paths, log);
        // Ctrl+C in a terminal or a polite kill ends the game the same way as closing the window:
        // saved, with the embedded backend stopped.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        void QuitOnSignal(PosixSignalContext signal)
        {
            signal.Cancel = true;
            log.LogInformation("Received {Signal}; quitting", signal.Signal);
            host.Post(host.Quit);
        }

        bool firstFrameLogged = false;
        platform.Run(host, afterFrame: () =>
        {
            if (!firstFrameLogged && platform.PresentedFrames > 0)
            {
                firstFrameLogged = true;
                log.LogInformation("First frame shown {Milliseconds:0} ms after launch", (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
            }
            if (options.ExitAfter is not double seconds || host.ElapsedSinceStart.TotalSeconds < seconds) return;
            if (options.Screenshot is { } file)
            {
                var path = Path.GetFullPath(file);
                if (platform.CaptureScreenshot(path))
                    log.LogInformation("Screenshot written to {Path}", path);
                else
                {
                    log.LogError("The screenshot could not be written to {Path}", path);
                    exitCode = 1;
                }
            }
            host.Quit();
        });
        log.LogInformation("Zelq Lottery closed");
        return exitCode;
    }

    /// <summary>
    /// Once the embedded server listens, its address goes into the game's settings and then its probe
    /// answers for the reachability the game watches, both on the game's thread, so the game never sees
    /// a reachable backend without its address. A server that cannot start ends the game with an error.
    /// </summary>
    internal static void HandOverWhenStarted(Task<ZelqServer> starting, GameHost host, EmbeddedBackendReachability reachability,
        ILogger log, Action failed)
    {
        starting.ContinueWith(task =>
        {
            if (!task.IsCompletedSuccessfully)
            {
                host.Post(() =>
                {
                    log.LogCritical(task.Exception?.InnerException, StartFailedMessage);
                    failed();
                    host.Quit();
                });
                return;
            }
            var server = task.Result;
            // Its first probe waits for an answer: made here, off the game's thread.
            if (!reachability.Hold(new BackendReachability(new Uri(server.BaseUrl)))) return;
            host.Post(() =>
            {
                GameSettings.Current.Set([KeyValuePair.Create("Backend:BaseUrl", (string?)server.BaseUrl)]);
                reachability.Open();
            });
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static AutomationServer? StartAutomation(DesktopOptions options, GameHost host, RaylibPlatform platform,
        AppPaths paths, ILogger log)
    {
        if (options.AutomationPort is not int port) return null;
        var tokenFile = Path.Combine(paths.PersistentDataPath, TokenFileName);
        var token = AutomationServer.CreateTokenFile(tokenFile);
        var server = AutomationServer.Start(host, new AutomationOptions
        {
            Port = port,
            Token = token,
            CanvasToScreen = platform.CanvasToScreen,
        });
        log.LogInformation("Automation endpoint on 127.0.0.1:{Port}; its token is in {TokenFile}", server.Port, tokenFile);
        return server;
    }

    /// <summary>appsettings.json beside the executable, then ZELQ__ environment variables, then the command line.</summary>
    internal static IConfiguration BuildConfiguration(DesktopOptions options, IDictionary<string, string?>? environment = null) =>
        WithCommandLine(LoadSettings(environment), options);

    /// <summary>appsettings.json beside the executable, then ZELQ__ environment variables (or <paramref name="environment"/>).</summary>
    internal static IConfiguration LoadSettings(IDictionary<string, string?>? environment = null)
    {
        var builder = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false);
        if (environment == null)
            builder.AddEnvironmentVariables("ZELQ__");
        else
            builder.AddInMemoryCollection(environment
                .Where(e => e.Key.StartsWith("ZELQ__", StringComparison.Ordinal))
                .Select(e => KeyValuePair.Create(e.Key["ZELQ__".Length..].Replace("__", ":"), e.Value)));
        return builder.Build();
    }

    /// <summary>The command line's settings over <paramref name="settings"/>.</summary>
    private static IConfiguration WithCommandLine(IConfiguration settings, DesktopOptions options)
    {
        var overrides = new Dictionary<string, string?>();
        if (options.Backend != null) overrides["Backend:BaseUrl"] = options.Backend;
        // Copied value by value: a chained configuration would read an empty setting as a missing one.
        return new ConfigurationBuilder()
            .AddInMemoryCollection(settings.AsEnumerable().Where(s => s.Value != null))
            .AddInMemoryCollection(overrides)
            .Build();
    }
}
