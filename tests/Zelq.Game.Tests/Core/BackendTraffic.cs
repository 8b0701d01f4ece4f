using System.Net;
using System.Text;
using Microsoft.Extensions.Time.Testing;

namespace Zelq.Game.Tests.Core;

/// <summary>
/// The client's transport to the real server: it records every request with the fake clock's time,
/// knows how many are in flight, and can refuse chosen requests with a plain 400 answer.
/// </summary>
#pragma warning disable CA2000 // a delegating handler disposes its inner handler
public sealed class BackendTraffic(FakeTimeProvider clock) : DelegatingHandler(new SocketsHttpHandler { AllowAutoRedirect = true, UseCookies = false })
#pragma warning restore CA2000
{
    public sealed record Sent(DateTimeOffset At, HttpMethod Method, Uri Uri, string Body);

    private readonly List<Sent> sent = new();
    private int inFlight;

    /// <summary>Replaces the body of a successful answer: given the request and the server's body, the body to hand on.</summary>
    public Func<Sent, string, string>? Rewrite { get; set; }

    /// <summary>Requests answered with 400 while it returns true.</summary>
    public Func<Sent, bool>? Refuse { get; set; }

    private long lastDoneTicks;

    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>A request is under way or has just ended, so that its continuation may still be on its way to the main thread.</summary>
    public bool Busy => InFlight > 0 || Environment.TickCount64 - Interlocked.Read(ref lastDoneTicks) < 30;

    public IReadOnlyList<Sent> Requests
    {
        get { lock (sent) return sent.ToList(); }
    }

    public IReadOnlyList<Sent> To(string pathEnd) => Requests.Where(r => r.Uri.AbsolutePath.EndsWith(pathEnd, StringComparison.Ordinal)).ToList();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        Interlocked.Increment(ref inFlight);
        try
        {
            string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(ct);
            var record = new Sent(clock.GetUtcNow(), request.Method, request.RequestUri!, body);
            lock (sent) sent.Add(record);
            if (Refuse?.Invoke(record) == true)
                return new HttpResponseMessage(HttpStatusCode.BadRequest)
                {
                    RequestMessage = request,
                    Content = new StringContent("{\"err\":\"refused by the test\",\"code\":400,\"extra\":\"\"}", Encoding.UTF8, "application/json"),
                };
            var response = await base.SendAsync(request, ct);
            // Read the body here, so that the request counts as in flight until it is all there.
            await response.Content.LoadIntoBufferAsync(ct);
            if (Rewrite != null && response.IsSuccessStatusCode)
            {
                var text = Rewrite(record, await response.Content.ReadAsStringAsync(ct));
                var type = response.Content.Headers.ContentType;
                response.Content = new StringContent(text, Encoding.UTF8);
                response.Content.Headers.ContentType = type;
            }
            return response;
        }
        finally
        {
            Interlocked.Exchange(ref lastDoneTicks, Environment.TickCount64);
            Interlocked.Decrement(ref inFlight);
        }
    }
}
