using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Zelq.Game.Tests.Online;

/// <summary>An HTTP transport that answers from a script and records every request it was sent.</summary>
public sealed class ScriptedHandler(TimeProvider clock) : HttpMessageHandler
{
    public sealed record Sent(HttpMethod Method, Uri Uri, Dictionary<string, string> Headers, string Body, DateTimeOffset At);

    private readonly ConcurrentQueue<Func<HttpRequestMessage, Task<HttpResponseMessage>>> script = new();
    private Func<HttpRequestMessage, Task<HttpResponseMessage>>? always;

    public List<Sent> Requests { get; } = new();

    /// <summary>
    /// When set, hosted logins are answered with a session of their own, outside the script and the
    /// record: for tests of the calls that carry a session, not of the login.
    /// </summary>
    public bool AnswersLogins { get; set; }

    /// <summary>Answers the next request.</summary>
    public ScriptedHandler Then(HttpStatusCode status, string body = "")
    {
        script.Enqueue(_ => Task.FromResult(Answer(status, body)));
        return this;
    }

    public ScriptedHandler Then(Func<HttpRequestMessage, Task<HttpResponseMessage>> responder)
    {
        script.Enqueue(responder);
        return this;
    }

    /// <summary>Answers every request once the script is used up.</summary>
    public ScriptedHandler Always(HttpStatusCode status, string body = "")
    {
        always = _ => Task.FromResult(Answer(status, body));
        return this;
    }

    public ScriptedHandler Always(Func<HttpRequestMessage, Task<HttpResponseMessage>> responder)
    {
        always = responder;
        return this;
    }

    public static HttpResponseMessage Answer(HttpStatusCode status, string body = "") =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    /// <summary>Answers a held request now; the client it reaches disposes the answer.</summary>
    public static void Release(TaskCompletionSource<HttpResponseMessage> held, HttpStatusCode status, string body = "")
    {
#pragma warning disable CA2000 // handed to the waiting request, whose caller disposes it
        held.SetResult(Answer(status, body));
#pragma warning restore CA2000
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var headers = request.Headers.Concat(request.Content?.Headers ?? Enumerable.Empty<KeyValuePair<string, IEnumerable<string>>>())
            .ToDictionary(h => h.Key, h => string.Join(",", h.Value));
        string body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        if (AnswersLogins && request.RequestUri!.AbsolutePath.EndsWith("/client/login-custom-id", StringComparison.Ordinal))
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"playerId\":\"P1\",\"sessionTicket\":\"t-1\",\"newlyCreated\":false}", Encoding.UTF8, "application/json"), RequestMessage = request };
        lock (Requests) Requests.Add(new Sent(request.Method, request.RequestUri!, headers, body, clock.GetUtcNow()));
        var responder = script.TryDequeue(out var next) ? next : always
            ?? throw new InvalidOperationException($"No scripted answer for {request.Method} {request.RequestUri}");
        var task = responder(request);
        // A held answer still honours the request's time-out, as a real transport does.
        var response = await task.WaitAsync(cancellationToken);
        response.RequestMessage = request;
        return response;
    }
}
