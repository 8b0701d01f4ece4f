using Zelq.Engine;

namespace Zelq.Game.Online;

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

    private static SocketsHttpHandler CreateDefaultHandler() => new()
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 10,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        UseCookies = false,
    };
}
