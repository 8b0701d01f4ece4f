/*
 * Checks that BackendTransport turns each outcome of a request into an answer object: an error
 * status, no answer in time and a broken connection. Over builds a transport on an HttpClient
 * whose handler is Scripted, so no network is used. Time-outs run on the shared fake clock, which
 * moves only when a test advances it.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;
using Zelq.Game.Online.Transport;

namespace Zelq.Game.Tests.Online;

/// <summary>The one transport under the backend clients: answers, time-outs on the given clock, and broken connections.</summary>
public sealed class BackendTransportTests : IDisposable
{
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Each client made by Over is kept here because the transport only borrows it; Dispose
    /// releases them after the test.
    /// </summary>
    private readonly List<HttpClient> clients = new();

    public void Dispose()
    {
        foreach (var http in clients) http.Dispose();
    }

    /// <summary>
    /// The HttpClient's own time-out runs on real time, so it is switched off; the token source on
    /// the fake clock is then the only limit.
    /// </summary>
    private BackendTransport Over(HttpMessageHandler handler)
    {
        var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        clients.Add(http);
        return new BackendTransport(() => http, timeout => new CancellationTokenSource(timeout, clock));
    }

    [Fact]
    public async Task An_error_answer_keeps_its_status_and_body()
    {
        var transport = Over(new Scripted(_ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.ServiceUnavailable) { Content = new StringContent("{\"code\":503}") })));

        var answer = await transport.SendAsync(new HttpRequestMessage(HttpMethod.Get, "http://backend.test/a"), TimeSpan.FromSeconds(15));

        Assert.Equal((503, "{\"code\":503}", TransportFailure.None, false), (answer.Status, answer.Body, answer.Failure, answer.IsSuccess));
        Assert.Equal("http://backend.test/a", answer.FinalUri!.ToString());
    }

    [Fact]
    public async Task A_request_without_an_answer_times_out_on_the_given_clock()
    {
        var never = new TaskCompletionSource<HttpResponseMessage>();
        var transport = Over(new Scripted(_ => never.Task));

        var sending = transport.SendAsync(new HttpRequestMessage(HttpMethod.Get, "http://backend.test/slow"), TimeSpan.FromSeconds(15));
        // At 14 of 15 seconds the request must still be open; the one further second ends it.
        clock.Advance(TimeSpan.FromSeconds(14));
        Assert.False(sending.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(1));
        var answer = await sending;

        Assert.Equal((0, "", TransportFailure.TimedOut), (answer.Status, answer.Body, answer.Failure));
        Assert.Equal("No answer within 15 seconds.", answer.FailureMessage);
    }

    [Fact]
    public async Task A_broken_connection_is_an_answer_without_status_not_an_exception()
    {
        // The throw happens inside the async SendAsync below, so it reaches the client as a failed
        // task, like a real connection error.
        var transport = Over(new Scripted(_ => throw new HttpRequestException("Connection refused")));

        var answer = await transport.SendAsync(new HttpRequestMessage(HttpMethod.Post, "http://backend.test/b"), TimeSpan.FromSeconds(15));

        Assert.Equal((0, TransportFailure.Unreachable, "Connection refused"), (answer.Status, answer.Failure, answer.FailureMessage));
    }

    private sealed class Scripted(Func<HttpRequestMessage, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The scripted task knows nothing of the token, so WaitAsync is what lets a time-out
            // end the wait; without it a task that never completes would hang the test.
            var response = await answer(request).WaitAsync(cancellationToken);
            // A custom handler has to link the response to its request itself, as the real one
            // does.
            response.RequestMessage = request;
            return response;
        }
    }
}
