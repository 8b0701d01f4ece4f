using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Online.Transport;
using Zelq.Game.Online.Vantor;
using Zelq.Testing;

namespace Zelq.Game.Tests.Online.Analytics;

/// <summary>
/// An analytics client alone on a test host: ticked every frame, talking to a scripted transport or,
/// when a base URL is given, over real sockets. Hosts given the same folders share the backup file, as
/// two runs of the game on one machine do.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    public const string BaseUrl = "http://analytics.test";

    private sealed class Driver : Component
    {
        public Api api = null!;

        protected override void Awake() => api = new Api(host);

        protected override void Update() => api.Tick();
    }

    public AnalyticsClient(AppPaths? paths = null, string? realServerUrl = null)
    {
        Test = new TestHost(new GameHostOptions { LoggerFactory = Logs, Paths = paths, Preferences = new Preferences(null), Reachability = Network });
        Handler = new ScriptedHandler(Test.Clock);
        if (realServerUrl is null) ClientBackend.Scripted(BaseUrl, Handler);
        else ClientBackend.Real(realServerUrl);
        Api = Test.Host.PersistentRoot.AddChild(new Node("Analytics")).AddComponent<Driver>().api;
    }

    public TestHost Test { get; }
    public FixedReachability Network { get; } = new();
    public ScriptedHandler Handler { get; }
    public CapturingLoggerFactory Logs { get; } = new();
    public Api Api { get; }

    /// <summary>Queues events named <paramref name="names"/>, each carrying its position as <c>n</c>.</summary>
    public void Add(params string[] names)
    {
        for (int i = 0; i < names.Length; i++) Api.AddEvent(names[i], EventType.game_specific, new NumberedEvent { n = i });
    }

    public List<SentEvents.Event> Sent => SentEvents.From(Handler);

    public IEnumerable<string> SentNames => Sent.Select(e => e.Name);

    public void Dispose() => Test.Dispose();
}
