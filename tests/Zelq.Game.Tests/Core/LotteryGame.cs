using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Tests.Online;
using Zelq.Game.Ui;
using Zelq.Server;
using Zelq.Testing;

namespace Zelq.Game.Tests.Core;

/// <summary>
/// The game's managers on a headless host, talking to the real server in-process. Client and server
/// share one fake clock; the server draws only when a test runs its due work.
/// </summary>
public sealed class LotteryGame : IDisposable
{
    /// <summary>A Wednesday, 12:00:30 UTC. In the demo schedule the daily draws are at 12:10 and 12:20, the weekly ones at 13:00 and 14:00.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 12, 0, 30, TimeSpan.Zero);

    private readonly TempFolder folder = new("zelq-lottery-tests-");

    /// <summary>Tests claim videos' impressions straight away unless they set the clip's length.</summary>
    private static Dictionary<string, string?> WithDefaults(IDictionary<string, string?>? settings)
    {
        var all = new Dictionary<string, string?> { ["Rewards:AdClipSeconds"] = "0" };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) all[key] = value;
        return all;
    }

    /// <param name="probeBackend">The reachability is the real probe of the server's port, paced by the game's clock.</param>
    public LotteryGame(IDictionary<string, string?>? serverSettings = null, TimeZoneInfo? localZone = null, Func<BackendTraffic.Sent, bool>? refuse = null,
        Func<BackendTraffic.Sent, string, string>? rewrite = null, bool probeBackend = false)
    {
        var reachability = probeBackend ? new ProbeOnceStarted() : null;
        Test = new TestHost(new GameHostOptions
        {
            Preferences = new Preferences(null),
            LoggerFactory = Logs,
            Reachability = (INetworkReachability?)reachability ?? new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork),
            Paths = new AppPaths(folder.File("client"), folder.File("cache")),
        }, Start);
        if (localZone != null) Test.Clock.SetLocalTimeZone(localZone);

        Backend = InProcessServer.Start(new ZelqServerOptions
        {
            ScheduleProfile = "demo", TimeProvider = Test.Clock, Settings = WithDefaults(serverSettings),
        }, runDueWork: true, folderPrefix: "zelq-lottery-server-");
        if (reachability != null) reachability.Probe = new BackendReachability(new Uri(Server.BaseUrl), Test.Clock);

        Traffic = new BackendTraffic(Test.Clock) { Refuse = refuse, Rewrite = rewrite };
        ClientBackend.Real(Server.BaseUrl, Traffic);

        var managers = GameManagers.Add(Host, new LocalizationManager(), new SaveManager(), online: true);
        Popups = PopupFactoryOnTop.Create(Host.PersistentRoot);
        Lottery = managers.AddComponent<LotteryManager>();
    }

    /// <summary>Stops the server; <see cref="RestartServer"/> brings it back on the same port and data.</summary>
    public void StopServer() => Backend.Stop();

    public void RestartServer() => Backend.Restart();

    // The probe needs the server's port, which is known only once the server runs.
    private sealed class ProbeOnceStarted : INetworkReachability, IDisposable
    {
        public BackendReachability? Probe;
        public NetworkReachability Current => Probe?.Current ?? NetworkReachability.NotReachable;
        public void CheckNow() => Probe?.CheckNow();
        public void Dispose() => Probe?.Dispose();
    }

    public Zelq.Game.Tests.Online.CapturingLoggerFactory Logs { get; } = new();
    public TestHost Test { get; }
    public GameHost Host => Test.Host;
    public InProcessServer Backend { get; }
    public ZelqServer Server => Backend.Server;
    public BackendTraffic Traffic { get; }
    public LotteryManager Lottery { get; }
    public PopupFactoryOnTop Popups { get; }
    public DateTime Now => TimerUtility.CurrentTime;

    /// <summary>Called after every frame that the stepping helpers run.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>
    /// Runs frames until the condition holds: short frames while the server is answering (its work runs
    /// on the wall clock), longer ones while the client only waits on its own clock.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxGameSeconds = 120, double idleFrameSeconds = 0.25)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        var end = Test.Clock.GetUtcNow().AddSeconds(maxGameSeconds);
        while (!condition())
        {
            if (Test.Clock.GetUtcNow() >= end || DateTime.UtcNow > deadline) return false;
            // A backend probe that is due runs on the wall clock: let it answer before game time moves past it.
            if (Host.Reachability is ProbeOnceStarted { Probe: { IsProbeDue: true } probe })
                SpinWait.SpinUntil(() => !probe.IsProbeDue, TimeSpan.FromSeconds(2));
            bool busy = Traffic.Busy || Host.SyncContext.PendingCount > 0;
            // While the server works, game time moves about as fast as the wall clock, so that its answers take no longer in game time.
            Test.Frame(busy ? 0.002 : idleFrameSeconds);
            AfterFrame?.Invoke();
            if (Traffic.Busy) Host.SyncContext.WaitForWork(TimeSpan.FromMilliseconds(1));
        }
        return true;
    }

    /// <summary>Runs until the server clock as the client knows it has reached <paramref name="moment"/>.</summary>
    public void RunUntilTime(DateTime moment, double idleFrameSeconds = 0.25) =>
        Assert.True(RunUntil(() => Now >= moment, (moment - Now).TotalSeconds + 30, idleFrameSeconds), $"the clock did not reach {moment:O}");

    public void StartUp() => Assert.True(RunUntil(() => Lottery.isInitialized), "the lottery manager did not become fully loaded: " + Report());

    /// <summary>What the client and its transport were doing, for a failure message.</summary>
    public string Report() =>
        $"online {OnlineManager.instance?.isInitialized}/{OnlineManager.instance?.currentState}, lottery {Lottery.currentState}/{Lottery.currentError}, "
        + $"clock {Test.Clock.GetUtcNow():HH:mm:ss.fff}, in flight {Traffic.InFlight}\n"
        + string.Join("\n", Traffic.Requests.Select(r => $"{r.At:HH:mm:ss.fff} {r.Method} {r.Uri.PathAndQuery} {r.Body}")) + "\n"
        + string.Join("\n", Logs.Texts.TakeLast(30));

    public void Draw() => Server.RunDueWorkAsync().GetAwaiter().GetResult();

    /// <summary>Credits coins the way the offerwall does, server to server ("daily-check-in" pays 250).</summary>
    public void CompleteOffer(string transactionId, string offerId = "daily-check-in")
    {
        using var response = Backend.CompleteOfferAsync(TrackingManager.instance!.userId, offerId, transactionId).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, $"the offer was not credited: {(int)response.StatusCode}");
    }

    /// <summary>The warnings shown on the top layer so far, by text.</summary>
    public List<string> Warnings() => Popups.node.Descendants()
        .SelectMany(n => n.Components.OfType<SimplePopupBehaviour>())
        .Select(p => p.description?.Text ?? "").ToList();

    public bool BlockingShown => Popups.blockingPopupScriptRef is { IsAlive: true, IsOpen: true };

    public void Dispose()
    {
        Test.Dispose();
        (Host.Reachability as IDisposable)?.Dispose();
        Backend.Dispose();
        Traffic.Dispose();
        folder.Dispose();
    }
}
