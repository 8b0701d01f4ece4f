using Zelq.Engine;

namespace Zelq.Game.Online.Transport;

/// <summary>
/// The HTTP transport of the backend clients. One process-wide client (redirects followed) serves every
/// host; a host may swap in its own message handler before its first request, which is how tests script
/// answers.
/// </summary>
public sealed class OnlineEnvironment
{
    private static readonly Lazy<HttpClient> shared = new(() => new HttpClient(CreateDefaultHandler())
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request carries its own time-out on the host's clock
    });

    private HttpMessageHandler? handler;
    private HttpClient? own;

    public static OnlineEnvironment Current => HostLocal<OnlineEnvironment>.Value;

    /// <summary>Replaces the transport of this host; null returns to the shared one.</summary>
    public HttpMessageHandler? Handler
    {
        get => handler;
        set
        {
            handler = value;
            own = value is null ? null : new HttpClient(value, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
        }
    }

    public HttpClient Http => own ?? shared.Value;

    /// <summary>
    /// The clock request time-outs run on; null means the host's clock. Tests that talk to a real server
    /// while stepping a fake clock far ahead set the wall clock here, so that a request still in flight
    /// is not timed out by game time alone.
    /// </summary>
    public TimeProvider? RequestTimeoutClock { get; set; }

    /// <summary>A time-out source for one request, on <see cref="RequestTimeoutClock"/> or else <paramref name="hostClock"/>.</summary>
    public CancellationTokenSource RequestTimeout(TimeSpan timeout, TimeProvider hostClock) =>
        new(timeout, RequestTimeoutClock ?? hostClock);

    private static SocketsHttpHandler CreateDefaultHandler() => new()
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 10,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        UseCookies = false,
    };
}
