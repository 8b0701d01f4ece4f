/*
 * Checks how an endpoint call becomes an HTTP request and how the answer becomes one outcome. A
 * SessionApi builds URL, headers and body; an AsyncRequest sends through it and needs internalApi
 * set first. Answers are queued on the fixture's handler before the call: Then supplies the next
 * one, Always the one for the requests after that. Run drives a call to its end, while Start with
 * StepUntil leaves it pending, so that locks, retries and time-outs can be watched in game time.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Online;
using Zelq.Game.Online.Management;
using Zelq.Game.Online.Transport;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Tests.Online;

public class SessionApiTests
{
    private const string EventsBase = OnlineFixture.BaseUrl + "/event/v1/";
    private const string UserBase = OnlineFixture.BaseUrl + "/user/v1";

    /// <summary>
    /// In these rows the slash between base and path stands in just one of them: EventsBase ends
    /// with it, "/time" starts with it. GET moves the request's fields into the query,
    /// form-encoded, so "abc def" becomes abc+def, and its body is empty. POST, PUT and DELETE send
    /// the fields as JSON, with {} for a request without fields. The cast value 2 goes out as a GET
    /// with an empty body.
    /// </summary>
    public static TheoryData<string, string, ApiMethodType, OnlineRequestCommon, string, string> Urls => new()
    {
        { EventsBase, "events", ApiMethodType.GET, new EmptyRequest(), "http://backend.test/event/v1/events", "" },
        { EventsBase, "event", ApiMethodType.GET, new GetOneEventRequest("abc def"), "http://backend.test/event/v1/event?eventId=abc+def", "" },
        { UserBase, "/time", ApiMethodType.GET, new EmptyRequest(), "http://backend.test/user/v1/time", "" },
        { OnlineFixture.BaseUrl, "/reward/v1/impression", ApiMethodType.POST, new EmptyRequest(), "http://backend.test/reward/v1/impression", "{}" },
        { OnlineFixture.BaseUrl, "/x", ApiMethodType.PUT, new GetOneEventRequest("e1"), "http://backend.test/x", "{\"eventId\":\"e1\"}" },
        { OnlineFixture.BaseUrl, "/x", ApiMethodType.DELETE, new GetOneEventRequest("e1"), "http://backend.test/x", "{\"eventId\":\"e1\"}" },
        { OnlineFixture.BaseUrl, "/x", (ApiMethodType)2, new EmptyRequest(), "http://backend.test/x", "" },
    };

    [Theory, MemberData(nameof(Urls))]
    public async Task Builds_the_url_method_and_body(string baseUrl, string path, ApiMethodType method, OnlineRequestCommon request,
        string url, string body)
    {
        using var f = new OnlineFixture();
        var session = new SessionApi("p", "g", baseUrl);
        using var message = session.CreateWebRequest(path, method, request);
        Assert.Equal(url, message.RequestUri!.ToString());
        // A value other than POST, PUT or DELETE is expected as GET, which covers the cast value
        // 2.
        Assert.Equal(method switch { ApiMethodType.POST => "POST", ApiMethodType.PUT => "PUT", ApiMethodType.DELETE => "DELETE", _ => "GET" },
            message.Method.Method);
        // Content must exist for GET too, as an empty string, because a null Content would throw
        // here.
        Assert.Equal(body, await message.Content!.ReadAsStringAsync());
    }

    [Fact]
    public void Sends_the_fixed_header_set_and_numbers_its_requests_across_endpoints()
    {
        using var f = new OnlineFixture();
        // One answer serves all three calls. The profile endpoint gets the time JSON as well,
        // since only the sent requests matter here.
        f.Handler.Always(HttpStatusCode.OK, "{\"time\":\"2026-01-01T00:00:00Z\"}");
        // The second argument is null on purpose: the headers below must come out complete without
        // it.
        var session = new SessionApi("player-1", null!, UserBase);
        var time = new AsyncRequest<EmptyRequest, TimeResponse>("/time", ApiMethodType.GET, false) { internalApi = session };
        // Both endpoints share one session, and the request counter belongs to the session. The
        // calls time, profile, time are therefore numbered 1, 2, 3 and do not restart per
        // endpoint.
        var profile = new AsyncRequest<EmptyRequest, EmptyResponse>("/profile", ApiMethodType.GET, false) { internalApi = session };
        f.Run(() => time.MakeApiCall());
        f.Run(() => profile.MakeApiCall());
        f.Run(() => time.MakeApiCall());

        // The player id goes out under three names, and X-Advertiser-Id must be present although
        // it is empty.
        var expected = new Dictionary<string, string>
        {
            ["Content-Type"] = "application/json",
            ["Accept"] = "application/json",
            ["Version"] = "1.0.0",
            ["X-Client-Id"] = "com.zelq.lottery",
            ["X-Client-Token"] = "2b94816819adf7ce9ccc32bb6bfd1409b867fae96603aef96cbdc447a17a4c30",
            ["X-User-Id"] = "player-1",
            ["X-Locale"] = "en",
            ["X-Client-Version"] = "1.0.0",
            ["X-Api-Key"] = "1dce1809-162b-4d08-968d-ac9d7eb2a6ec",
            ["X-Kovari-Uuid"] = "player-1",
            ["X-Kovari-ClientId"] = "com.zelq.lottery",
            ["X-Advertiser-Id"] = "",
            ["X-App-Id"] = "com.zelq.lottery",
            ["X-App-Token"] = "2b94816819adf7ce9ccc32bb6bfd1409b867fae96603aef96cbdc447a17a4c30",
            ["X-App-Version"] = "100",
            ["X-Bundle-Version"] = "100",
            ["X-User-Uuid"] = "player-1",
        };
        // Only the first request is compared, and only for the names listed above: an additional
        // header would not fail the test.
        var sent = f.Handler.Requests[0].Headers;
        // The message names the header, because a bare Assert.True in a loop would not tell which
        // one differs.
        foreach (var (name, value) in expected)
            Assert.True(sent.TryGetValue(name, out var actual) && actual == value, $"{name}: expected '{value}', got '{actual}'");

        var numbers = f.Logs.Texts.Where(t => t.StartsWith("[Online] Request ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["[Online] Request 1 is GET", "[Online] Request 2 is GET", "[Online] Request 3 is GET"], numbers);
        // The counter holds the number last given out, not the next one.
        Assert.Equal(3, session.currentRequest);
    }

    [Fact]
    public void Management_session_sends_its_own_key_and_no_player_identity()
    {
        using var f = new OnlineFixture();
        // The shipped settings hold no management key: the embedded server hands its own to the developer scene.
        Assert.Equal("", GameSettings.Current["Keys:ManagementApiKey"]);
        // The key is set before the session is built, so it is in place whether the constructor or
        // CreateWebRequest reads it.
        GameSettings.Current.Set([new("Keys:ManagementApiKey", "handed-over-key")]);
        using var message = new ManagementSessionApi(OnlineFixture.BaseUrl + "/management/v1/")
            .CreateWebRequest("eventconfigs", ApiMethodType.GET, new EmptyRequest());
        // GetValues throws for a missing header, so the empty strings expected below prove that
        // these headers are sent with an empty value and not left out.
        string Header(string name) => string.Join(",", message.Headers.GetValues(name));
        Assert.Equal("handed-over-key", Header("X-Api-Key"));
        foreach (var name in new[] { "X-User-Id", "X-Kovari-Uuid", "X-User-Uuid", "X-Advertiser-Id" })
            Assert.Equal("", Header(name));
    }

    /// <summary>
    /// Only status 200 leads to a payload here; 201 and 204 end as errors. The error code comes
    /// from the body, not the status: a 404 whose body says 403 gives 403. Without a readable error
    /// in the body the code is 0 and the text empty. A 200 whose body is cut off or empty gives
    /// neither error nor payload. With the bare array flag, a top-level array fills arrayContainer.
    /// </summary>
    public static TheoryData<HttpStatusCode, string, bool, string> Outcomes => new()
    {
        // status, body, bare array, expected outcome
        { HttpStatusCode.NotFound, "{\"err\":\"x\",\"code\":403,\"extra\":\"\"}", false, "error 403 x" },
        { HttpStatusCode.NotFound, "not json", false, "error 0 " },
        { HttpStatusCode.BadRequest, "", false, "error 0 " },
        { HttpStatusCode.NoContent, "", false, "error 0 " },
        { HttpStatusCode.Created, "{\"arrayContainer\":[]}", false, "error 0 " },
        { HttpStatusCode.OK, "{\"arrayContainer\":", false, "nothing" },
        { HttpStatusCode.OK, "", true, "nothing" },
        { HttpStatusCode.OK, "[]", true, "payload 0" },
        { HttpStatusCode.OK, "[{\"id\":\"e1\",\"type\":\"zelqDailyLottery\"},{\"id\":\"e2\"}]", true, "payload 2" },
        { HttpStatusCode.OK, "{\"arrayContainer\":[{\"id\":\"e1\"}],\"other\":1}", false, "payload 1" },
    };

    [Theory, MemberData(nameof(Outcomes))]
    public void Turns_each_answer_into_one_outcome_after_one_send(HttpStatusCode status, string body, bool bareArray, string expected)
    {
        using var f = new OnlineFixture();
        f.Handler.Then(status, body);
        var endpoint = new AsyncRequest<EmptyRequest, GetAllEventsResponse>("events", ApiMethodType.GET, bareArray)
        {
            internalApi = new SessionApi("p", "g", EventsBase),
        };
        // A response object is expected even for "nothing"; a null response belongs to the
        // endpoint without a session.
        var response = f.Run(() => endpoint.MakeApiCall())!;

        // The error is looked at first. "nothing" stands for a response in which both error and
        // payload are null.
        string actual = response.error is { } e ? $"error {e.code} {e.err}"
            : response.payload is { } p ? $"payload {p.arrayContainer.Count}" : "nothing";
        Assert.Equal(expected, actual);
        // None of these statuses is retried, unlike the server errors in the tests below.
        Assert.Single(f.Handler.Requests);
        if (response.payload is { } ok) Assert.Equal(new Uri(EventsBase + "events"), ok.uri);
        // The log line carries the HTTP status, not the body's code: the first row logs 404 while
        // its error code is 403.
        if (response.error is not null)
            Assert.Contains(f.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text == $"[Online] Api call [GetAllEventsResponse]: {(int)status}");
        // Comparing two booleans checks both directions: the line must appear for the "error 0 "
        // rows and be absent for the others. The trailing space is the empty error text.
        Assert.Equal(expected == "error 0 ", f.Logs.Texts.Contains("[Online] Failing without an error?"));
    }

    [Fact]
    public void Server_errors_are_sent_five_times_5_25_125_and_625_seconds_apart_while_the_endpoint_stays_locked()
    {
        using var f = new OnlineFixture();
        f.Handler.Always(HttpStatusCode.ServiceUnavailable, "{\"err\":\"down\",\"code\":503}");
        var endpoint = new AsyncRequest<EmptyRequest, TimeResponse>("/time", ApiMethodType.GET, false)
        {
            internalApi = new SessionApi("p", "g", UserBase),
        };
        Task<AsyncResponse<TimeResponse>?> first = null!, second = null!;
        // Both calls start in the same callback, so the second meets a lock the first already
        // holds. The callback returns a completed task and leaves the two calls to be watched
        // separately.
        f.Start(() =>
        {
            first = endpoint.MakeApiCall();
            second = endpoint.MakeApiCall();
            return Task.CompletedTask;
        });

        // The waits add up to 5 + 25 + 125 + 625 = 780 game seconds, so a limit of 800 leaves
        // little room for an extra wait.
        Assert.True(f.Test.StepUntil(() => first.IsCompleted, maxGameSeconds: 800, frameSeconds: 1));
        // Take(5) leaves out a send of the second call, which may start as soon as the first one
        // releases the endpoint.
        var sends = f.Handler.Requests.Take(5).Select(r => r.At).ToList();
        // Each send is paired with its successor, so five sends give four gaps.
        Assert.Equal([5, 25, 125, 625], sends.Zip(sends.Skip(1), (a, b) => (b - a).TotalSeconds));
        Assert.False(second.IsCompleted, "the second call must wait for all sends of the first");
        Assert.Equal(503, OnlineFixture.Done(first)!.error!.code);
        Assert.Null(OnlineFixture.Done(first)!.payload);

        Assert.True(f.Test.StepUntil(() => second.IsCompleted, maxGameSeconds: 800, frameSeconds: 1));
        // The second call makes five sends of its own and does not reuse the first call's result:
        // 5 + 5 = 10.
        Assert.Equal(10, f.Handler.Requests.Count);
    }

    [Fact]
    public void A_server_error_then_success_gives_the_payload_after_two_sends()
    {
        using var f = new OnlineFixture();
        f.Handler.Then(HttpStatusCode.InternalServerError).Then(HttpStatusCode.OK, "{\"time\":\"t\"}");
        var endpoint = new AsyncRequest<EmptyRequest, TimeResponse>("/time", ApiMethodType.GET, false)
        {
            internalApi = new SessionApi("p", "g", UserBase),
        };
        // Ten seconds are enough for the first wait of 5 but not for the next one of 25, so a
        // second retry would not fit.
        var response = f.Run(() => endpoint.MakeApiCall(), maxGameSeconds: 10, frameSeconds: 0.5)!;
        Assert.Equal("t", response.payload!.time);
        Assert.Null(response.error);
        Assert.Equal(5, (f.Handler.Requests[1].At - f.Handler.Requests[0].At).TotalSeconds);
    }

    [Fact]
    public void Calls_of_one_endpoint_run_one_after_the_other_and_other_endpoints_run_beside_them()
    {
        using var f = new OnlineFixture();
        // This task stays open until the test releases it, which keeps the first request in flight
        // and its endpoint locked.
        var held = new TaskCompletionSource<HttpResponseMessage>();
        // The held answer goes to the first request sent, so the time call must start before the
        // profile call.
        f.Handler.Then(_ => held.Task).Always(HttpStatusCode.OK, "{}");
        var session = new SessionApi("p", "g", UserBase);
        var time = new AsyncRequest<EmptyRequest, TimeResponse>("/time", ApiMethodType.GET, false) { internalApi = session };
        var profile = new AsyncRequest<EmptyRequest, EmptyResponse>("/profile", ApiMethodType.GET, false) { internalApi = session };

        var first = f.Start(() => time.MakeApiCall());
        var second = f.Start(() => time.MakeApiCall());
        var other = f.Start(() => profile.MakeApiCall());
        Assert.True(f.Test.StepUntil(() => other.IsCompleted));
        // Five more frames give the waiting time call the chance to send too early, which the path
        // list below would show.
        f.Test.Frames(5);
        Assert.Equal(["/user/v1/time", "/user/v1/profile"], f.Handler.Requests.Select(r => r.Uri.AbsolutePath));
        Assert.False(second.IsCompleted);

        ScriptedHandler.Release(held, HttpStatusCode.OK, "{\"time\":\"a\"}");
        Assert.True(f.Test.StepUntil(() => second.IsCompleted));
        Assert.Equal("a", OnlineFixture.Done(first)!.payload!.time);
        // Two time requests and one profile request: the second time call was sent only after the
        // first was answered.
        Assert.Equal(3, f.Handler.Requests.Count);
    }

    [Fact]
    public void An_exception_inside_a_call_fails_the_call_and_releases_the_endpoint()
    {
        using var f = new OnlineFixture();
        f.Handler.Then(_ => throw new InvalidOperationException("handler broke")).Always(HttpStatusCode.OK, "{\"time\":\"b\"}");
        var endpoint = new AsyncRequest<EmptyRequest, TimeResponse>("/time", ApiMethodType.GET, false)
        {
            internalApi = new SessionApi("p", "g", UserBase),
        };
        // Start is used so that the faulted task itself can be examined.
        var failed = f.Start(() => endpoint.MakeApiCall());
        Assert.True(f.Test.StepUntil(() => failed.IsCompleted));
        // Task.Exception is an AggregateException, so the handler's own exception is the inner
        // one. It reaches the caller and is not turned into an error response.
        Assert.IsType<InvalidOperationException>(failed.Exception!.InnerException);
        // A count of 1 means the lock is free again. Were it 0, the next call on this endpoint
        // would wait without end.
        Assert.Equal(1, endpoint.requestSemaphore.CurrentCount);
        Assert.Equal("b", f.Run(() => endpoint.MakeApiCall())!.payload!.time);
    }

    [Fact]
    public void A_request_without_an_answer_times_out_after_15_seconds_as_a_transport_failure()
    {
        using var f = new OnlineFixture();
        // Nobody completes this task, so only the time-out can end the call.
        f.Handler.Then(_ => new TaskCompletionSource<HttpResponseMessage>().Task);
        var endpoint = new AsyncRequest<EmptyRequest, TimeResponse>("/time", ApiMethodType.GET, false)
        {
            internalApi = new SessionApi("p", "g", UserBase),
        };
        var call = f.Start(() => endpoint.MakeApiCall());
        // Stops half a second short of the limit, to show that the call does not give up early.
        f.Test.Step(14.5, 0.5);
        Assert.False(call.IsCompleted);
        // The time-out's continuation hops threads, so allow it frames beyond the 15 s.
        Assert.True(f.Test.StepUntil(() => call.IsCompleted, 3600, 0.5));
        // No HTTP answer exists, so the error code is 0, and the status logged is 0 as well.
        Assert.Equal(0, OnlineFixture.Done(call)!.error!.code);
        Assert.Contains("[Online] Api call [TimeResponse]: 0", f.Logs.Texts);
    }

    [Fact]
    public void An_endpoint_without_a_session_sends_nothing()
    {
        using var f = new OnlineFixture();
        var endpoint = new AsyncRequest<EmptyRequest, TimeResponse>("/time", ApiMethodType.GET, false);
        // The result is null itself, not a response with empty fields, so callers must check the
        // response before its payload.
        Assert.Null(f.Run(() => endpoint.MakeApiCall()));
        Assert.Empty(f.Handler.Requests);
        Assert.Contains("[Online] No internal api set", f.Logs.Texts);
    }
}
