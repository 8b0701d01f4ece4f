/*
 * Runs the game on a headless host whose server task the test completes by hand, to check both
 * ends of a start behind the splash. A nested fixture builds the host, hooks the pending task up
 * to it and starts the game. One test then completes the task with a real in-process server and
 * follows the game to its main menu; the other fails the task and expects the game to quit. Game
 * time moves only when a test steps the host, and a capturing logger factory keeps what was logged
 * for the assertions.
 */
using Microsoft.Extensions.Logging;
using Zelq.Desktop;
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Connectivity;
using Zelq.Game.Core.Startup;
using Zelq.Game.Online;
using Zelq.Game.Online.Transport;
using Zelq.Server;
using Zelq.Testing;

namespace Zelq.EndToEnd.Tests.Desktop;

/// <summary>The game on a headless host while its embedded server is still starting behind the splash.</summary>
public class EmbeddedBackendStartTests
{
    /// <summary>
    /// One started game with everything it needs. The server task is still pending when the
    /// constructor returns, so each test decides when and how the start ends.
    /// </summary>
    private sealed class Started : IDisposable
    {
        public readonly TempFolder Folder = new("zelq-embedded-start-");
        public readonly CapturingLogs Logs = new();
        public readonly EmbeddedBackendReachability Reachability = new();
        /// <summary>
        /// Continuations run asynchronously, so completing the task does not run the handover
        /// inside the test's own SetResult or SetException call. The tests therefore step the host
        /// until the effect shows.
        /// </summary>
        public readonly TaskCompletionSource<ZelqServer> Server = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TestHost T;
        /// <summary>
        /// Set by the failure callback handed to HandOverWhenStarted; it must stay false when the
        /// server starts.
        /// </summary>
        public bool Failed;

        public Started()
        {
            T = new TestHost(new GameHostOptions
            {
                LoggerFactory = Logs,
                Preferences = new Preferences(null),
                Paths = Folder.AppPaths,
                Reachability = Reachability,
            });
            T.Host.MakeCurrent();
            // The server answers on the wall clock while the test steps game time.
            OnlineEnvironment.Current.RequestTimeoutClock = TimeProvider.System;
            // Hooked up before the game starts, while the task is still pending, so the game meets
            // the same order as behind a real splash.
            DesktopApp.HandOverWhenStarted(Server.Task, T.Host, Reachability, Logs.CreateLogger("Zelq.Desktop"), () => Failed = true);
            GameEntry.Start(T.Host);
            Splash = T.Host.SceneRoot.Find("Splash")!.GetComponent<SplashScreen>()!;
        }

        public SplashScreen Splash { get; }

        public void Dispose()
        {
            // The host goes first, since it was built on the reachability, the folder and the logs
            // released after it.
            T.Dispose();
            Reachability.Dispose();
            Folder.Dispose();
            Logs.Dispose();
        }
    }

    [Fact]
    public async Task The_game_waits_at_its_online_start_while_the_server_starts_and_goes_on_as_soon_as_it_listens()
    {
        using var s = new Started();
        // Longer than any start takes, shorter than the grace before the no-internet notice.
        s.T.Step(8, 0.1);

        // The splash is held at this step: no network reported, no address set, no popup shown and
        // nothing logged at warning level or above.
        Assert.Equal("online manager initialized", s.Splash.CurrentWait);
        Assert.Equal(NetworkReachability.NotReachable, s.T.Host.Reachability.Current);
        Assert.Equal("", GameSettings.Current["Backend:BaseUrl"]);
        Assert.False(s.T.Host.PersistentRoot.Find(PreloaderScene.NoInternetCanvasName)!.GetComponent<NoInternetListener>()!.blockingPopupRef!.IsShown);
        Assert.DoesNotContain(s.Logs.Lines, l => l.Level >= LogLevel.Warning);

        // The server takes its time from the test host's clock, so its schedule and the game agree
        // on what time it is.
        await using var server = await InProcessServer.StartAsync(new ZelqServerOptions { ScheduleProfile = "demo", TimeProvider = s.T.Clock }, runDueWork: true);
        s.Server.SetResult(server.Server);
        // Reachable only with the address in place, and at once: not at the probe's next round.
        Assert.True(s.T.StepUntil(() =>
        {
            // The assertion below runs at the first step that reports a network, so it fails if
            // reachability changes before the address is in place.
            if (s.T.Host.Reachability.Current == NetworkReachability.NotReachable) return false;
            Assert.Equal(server.BaseUrl, GameSettings.Current["Backend:BaseUrl"]);
            return true;
        }, maxGameSeconds: 0.5));
        // Two limits apply: game seconds bound the stepping, and the wall timeout bounds the real
        // time the server's answers may take.
        Assert.True(s.T.StepUntil(() => OnlineManager.instance is { isInitialized: true }, maxGameSeconds: 30, wallTimeout: TimeSpan.FromSeconds(60)),
            $"the splash stopped at '{s.Splash.CurrentWait}'");
        Assert.True(s.T.StepUntil(() => s.T.Host.Scenes.ActiveSceneIndex == (int)SceneIndex.MainMenu, maxGameSeconds: 60, wallTimeout: TimeSpan.FromSeconds(60)),
            $"the splash stopped at '{s.Splash.CurrentWait}'");
        Assert.DoesNotContain(s.Logs.Lines, l => l.Level >= LogLevel.Error);
        Assert.False(s.Failed);
    }

    [Fact]
    public void A_server_that_cannot_start_ends_the_game_with_its_reason()
    {
        using var s = new Started();
        // Lets the game run a little first, so the failure reaches a game already under way.
        s.T.Step(1);
        s.Server.SetException(new ServerSettingsException("Storage:Path is a file"));

        Assert.True(s.T.StepUntil(() => s.T.Host.QuitRequested, maxGameSeconds: 1));
        Assert.True(s.Failed);
        // The reason is found in the same line because the capturing logger appends the exception
        // to the message.
        Assert.Contains(s.Logs.Lines, l => l.Level == LogLevel.Critical
            && l.Text.StartsWith("The embedded game backend could not be started; the game ends", StringComparison.Ordinal)
            && l.Text.Contains("Storage:Path is a file", StringComparison.Ordinal));
        Assert.Equal(NetworkReachability.NotReachable, s.T.Host.Reachability.Current);
    }

    /// <summary>Every line logged, with its level and the exception's text.</summary>
    private sealed class CapturingLogs : ILoggerFactory
    {
        /// <summary>
        /// Guarded by its own lock, as lines can be logged from other threads while a test reads
        /// them.
        /// </summary>
        private readonly List<(LogLevel Level, string Text)> lines = new();

        public IReadOnlyList<(LogLevel Level, string Text)> Lines
        {
            // Returns a copy, so a test can go through it while logging continues.
            get { lock (lines) return lines.ToList(); }
        }

        /// <summary>
        /// The category is dropped: the loggers share the one list of their owner.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => new Logger(this);
        public void AddProvider(ILoggerProvider provider) { }
        public void Dispose() { }

        private sealed class Logger(CapturingLogs owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // An exception is added after a space with its full text; without one the message
                // stands alone.
                lock (owner.lines) owner.lines.Add((logLevel, formatter(state, exception) + (exception is null ? "" : " " + exception)));
            }
        }
    }
}
