namespace Zelq.Game.Online.Transport;

/// <summary>
/// The one way out of every backend client (REST session layer, hosted service, player tools, analytics):
/// sends on the host's HTTP client, reads the whole answer within a time-out that runs on the host's
/// clock, and turns a time-out or a broken connection into a status-0 answer instead of an exception.
/// Each client maps answers to its own error records.
/// </summary>
public sealed class BackendTransport
{
    private readonly Func<HttpClient> http;
    private readonly Func<TimeSpan, CancellationTokenSource> timeouts;

    /// <param name="http">The client to send on, read at each send (a host may swap its handler in later).</param>
    /// <param name="timeouts">A cancellation source that fires after the given time, on the clock the caller chose.</param>
    public BackendTransport(Func<HttpClient> http, Func<TimeSpan, CancellationTokenSource> timeouts)
    {
        this.http = http;
        this.timeouts = timeouts;
    }

    /// <summary>The transport of the running host: its HTTP client, time-outs on <paramref name="clock"/> (or the environment's own).</summary>
    public static BackendTransport ForHost(TimeProvider clock)
    {
        var environment = OnlineEnvironment.Current;
        return new BackendTransport(() => environment.Http, timeout => environment.RequestTimeout(timeout, clock));
    }

    /// <summary>Sends <paramref name="request"/>; a zero or negative <paramref name="timeout"/> waits as long as it takes.</summary>
    public async Task<TransportAnswer> SendAsync(HttpRequestMessage request, TimeSpan timeout)
    {
        using var deadline = timeout > TimeSpan.Zero ? timeouts(timeout) : null;
        var token = deadline?.Token ?? CancellationToken.None;
        try
        {
            using var response = await http().SendAsync(request, HttpCompletionOption.ResponseContentRead, token);
            var body = await response.Content.ReadAsStringAsync(token);
            return new TransportAnswer((int)response.StatusCode, body, response.RequestMessage?.RequestUri ?? request.RequestUri, TransportFailure.None, null);
        }
        catch (OperationCanceledException) when (deadline?.IsCancellationRequested == true)
        {
            return TransportAnswer.Failed(request.RequestUri, TransportFailure.TimedOut, $"No answer within {timeout.TotalSeconds:0.###} seconds.");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return TransportAnswer.Failed(request.RequestUri, TransportFailure.Unreachable, e.Message);
        }
    }
}
