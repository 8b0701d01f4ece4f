/*
 * Tests the analytics client's queue from AddEvent to the request body: batching, retry, sessions,
 * the backup file and size limits. Each test creates an AnalyticsClient, scripts the handler's
 * answers and calls SetPaused(false), without which events are dropped; then it steps the host
 * until the expected requests have been made. Time comes from the test clock, so delays and
 * time-outs pass without real waiting. Only the writing of the backup file may run off the main
 * thread, and tests that depend on it await WhenBackupWritten.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Zelq.Engine.Platform;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Online.Vantor;
using Zelq.Testing;

namespace Zelq.Game.Tests.Online.Analytics;

public class ApiTests
{
    /// <summary>
    /// The length of its text sets the size of the event, for the test of the request limit.
    /// </summary>
    private sealed class PaddedEvent : EventObject
    {
        public string text = "";
    }

    /// <summary>
    /// The queue and the backup file hold each event as JSON text, so its name has to be parsed
    /// out.
    /// </summary>
    private static string NameOf(string eventText) => (string)JsonNode.Parse(eventText)!["event_name"]!;

    [Fact]
    public void Cached_events_go_out_in_batches_of_400_in_order_stamped_and_with_the_endpoint_headers()
    {
        using var c = new AnalyticsClient();
        c.Handler.Always(HttpStatusCode.OK, "{\"Total\":400,\"FailedTotalCount\":0,\"Events\":[]}");
        c.Api.SetUserId("user-1");
        c.Api.SetPaused(false);
        // Taken just before the events are added, with no step in between, so the stamped
        // timestamp must equal it exactly.
        long addedAt = c.Test.Clock.GetUtcNow().ToUnixTimeSeconds();
        var names = Enumerable.Range(0, 401).Select(i => "e" + i).ToArray();
        c.Add(names);

        // 401 events make one full batch of 400 and a second with the remaining one.
        Assert.True(c.Test.StepUntil(() => c.Handler.Requests.Count == 2 && c.Api.CachedEvents.Count == 0));
        var requests = c.Handler.Requests;
        Assert.Equal([400, 1], requests.Select(r => SentEvents.Parse(r.Body).Count));
        Assert.Equal(names, c.SentNames);

        var settings = GameSettings.Current;
        string key = settings["Keys:AnalyticsApiKey"];
        foreach (var r in requests)
        {
            Assert.Equal(HttpMethod.Post, r.Method);
            Assert.Equal(AnalyticsClient.BaseUrl + "/live/applications/" + settings["Keys:AnalyticsAppId"] + "/events", r.Uri.AbsoluteUri);
            Assert.Equal(("application/json", "application/json", "1.0.0", key),
                (r.Headers["Content-Type"], r.Headers["Accept"], r.Headers["Version"], r.Headers["Authorization"]));
            // Compares the raw text, because parsing would hide a change in field order or
            // spacing.
            Assert.StartsWith("{\"events\":[{\"event_version\":\"1.0.0\",\"event_id\":\"", r.Body);
        }

        var last = c.Sent[^1];
        Assert.Equal(["event_version", "event_id", "event_type", "event_name", "event_timestamp", "app_version", "event_data"],
            last.Json.Select(p => p.Key));
        // The user and session stamps come ahead of the event's own fields.
        Assert.Equal(["user_id", "session_id", "n"], last.Data.Select(p => p.Key));
        Assert.Equal(("game_specific", addedAt, "1.0.0", "user-1", c.Api.sessionId, 400),
            (last.Type, (long)last.Json["event_timestamp"]!, (string?)last.Json["app_version"], (string?)last.Data["user_id"],
                (string?)last.Data["session_id"], (int)last.Data["n"]!));
        // TryParseExact also accepts capitals, hence the separate check for lower case.
        Assert.All(c.Sent, e => Assert.True(Guid.TryParseExact(e.Id, "D", out _) && e.Id == e.Id.ToLowerInvariant()));
        Assert.Equal(401, c.Sent.Select(e => e.Id).Distinct().Count());

        Assert.Contains("[Online] Setting app id: com.zelq.lottery", c.Logs.Texts);
        // The key goes out in the Authorization header but must not appear in any log line.
        Assert.DoesNotContain(c.Logs.Texts, t => t.Contains(key));
    }

    /// <summary>
    /// Covers two answers with an error status, a connection that throws and a request that is
    /// never answered. All four must put the batch back in the queue and lead to the same retry.
    /// </summary>
    [Theory]
    [InlineData("500")]
    [InlineData("401")]
    [InlineData("transport")]
    [InlineData("timeout")]
    public void A_batch_not_accepted_goes_back_behind_newer_events_and_out_again_five_seconds_later(string failure)
    {
        using var c = new AnalyticsClient();
        // Keeps the first request open until the test completes it; later requests get OK at once.
        var answer = new TaskCompletionSource<HttpResponseMessage>();
        c.Handler.Then(_ => answer.Task).Always(HttpStatusCode.OK);
        c.Api.SetPaused(false);
        c.Add("a", "b");
        Assert.True(c.Test.StepUntil(() => c.Handler.Requests.Count == 1));
        c.Add("late"); // while the flush is waiting for its answer

        switch (failure)
        {
            case "500": ScriptedHandler.Release(answer, HttpStatusCode.InternalServerError); break;
            case "401": ScriptedHandler.Release(answer, HttpStatusCode.Unauthorized, "{}"); break;
            case "transport": answer.SetException(new HttpRequestException("Connection refused")); break;
            default: break; // the request's own time-out ends it
        }
        // The count reaches 3 only when the two failed events are back beside the late one. In the
        // timeout case that takes the whole request time-out, so the limit here has to be longer.
        Assert.True(c.Test.StepUntil(() => c.Api.CachedEvents.Count == 3, 20, 0.1));
        var failedAt = c.Test.Clock.GetUtcNow();
        if (failure == "timeout")
            Assert.InRange((failedAt - c.Handler.Requests[0].At).TotalSeconds, Api.requestTimeoutSeconds, Api.requestTimeoutSeconds + 2);
        // The failed batch is appended, not put back in front: late was queued during the send and
        // is now first.
        Assert.Equal(["late", "a", "b"], c.Api.CachedEvents.Select(NameOf));

        Assert.True(c.Test.StepUntil(() => c.Handler.Requests.Count == 2, 10, 0.1));
        var retry = c.Handler.Requests[1];
        // The delay counts from the failure, not from the first request. The extra 0.15 leaves
        // room for the 0.1 step in which the retry is noticed.
        Assert.InRange((retry.At - failedAt).TotalSeconds, Api.minUploadDelaySeconds, Api.minUploadDelaySeconds + 0.15);
        Assert.Equal(["late", "a", "b"], SentEvents.Parse(retry.Body).Select(e => e.Name));
        // Without an HTTP answer there is no status, so transport and timeout are both logged as
        // 0.
        string status = failure switch { "500" => "500", "401" => "401", _ => "0" };
        Assert.Contains(c.Logs.Lines, l => l.Level == LogLevel.Error && l.Text == "Api call [Zelq.Game.Online.Vantor.PostEventsResult]: " + status);
    }

    [Fact]
    public void Events_wait_while_the_backend_cannot_be_reached_and_go_out_once_it_can()
    {
        using var c = new AnalyticsClient();
        c.Handler.Always(HttpStatusCode.OK);
        c.Network.Current = NetworkReachability.NotReachable;
        c.Api.SetPaused(false);
        c.Add("a", "b");
        // Being unreachable is no failed send: the events stay queued, no request is made and no
        // error is logged.
        c.Test.Step(30, 0.5);
        Assert.Empty(c.Handler.Requests);
        Assert.DoesNotContain(c.Logs.Lines, l => l.Level == LogLevel.Error);

        c.Network.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(c.Test.StepUntil(() => c.Handler.Requests.Count == 1));
        Assert.Equal(["a", "b"], c.SentNames);
    }

    [Fact]
    public void An_event_before_the_first_resume_notice_is_dropped()
    {
        using var c = new AnalyticsClient();
        c.Handler.Always(HttpStatusCode.OK);
        c.Add("early");
        Assert.Contains(c.Logs.Lines, l => l.Level == LogLevel.Error && l.Text == "Event triggered too soon");
        Assert.Empty(c.Api.CachedEvents);

        c.Api.SetPaused(false);
        c.Add("later");
        Assert.True(c.Test.StepUntil(() => c.Handler.Requests.Count == 1));
        // Steps on after the first request so that an early event that was merely delayed, not
        // dropped, would show up too.
        c.Test.Step(6);
        Assert.Equal(["later"], c.SentNames);
    }

    /// <summary>
    /// Tries one value on each side of the five-minute limit; a pause of exactly five minutes is
    /// not covered.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(6, true)]
    public void A_resume_starts_a_new_session_only_after_a_pause_of_more_than_five_minutes(int minutes, bool newSession)
    {
        using var c = new AnalyticsClient();
        c.Api.SetPaused(false);
        var first = c.Api.sessionId;
        Assert.True(Guid.TryParseExact(first, "D", out _));
        c.Api.SetPaused(true);
        // Moves only the clock and runs no frame, so the session choice rests on the times of the
        // two SetPaused calls.
        c.Test.Clock.Advance(TimeSpan.FromMinutes(minutes));
        c.Api.SetPaused(false);
        Assert.Equal(newSession, c.Api.sessionId != first);
    }

    [Fact]
    public async Task A_pause_moves_the_queue_into_the_backup_file_and_the_resume_sends_it()
    {
        using var c = new AnalyticsClient();
        c.Handler.Always(HttpStatusCode.OK);
        c.Api.SetPaused(false);
        c.Add("a", "b", "c");
        c.Api.SetPaused(true);

        Assert.Empty(c.Api.CachedEvents);
        Assert.Equal(Path.Combine(c.Test.Host.Paths.PersistentDataPath, "fsoc.dat"), c.Api.BackupPath);
        // The file is an object whose "e" array holds strings, each the JSON text of one event, so
        // it is parsed twice. It is first read straight after the pause, which therefore has to
        // finish writing before it returns.
        List<string> Backup() => JsonNode.Parse(File.ReadAllText(c.Api.BackupPath))!["e"]!.AsArray().Select(t => NameOf((string)t!)).ToList();
        Assert.Equal(["a", "b", "c"], Backup());

        // What happens while paused is queued and sent as usual; the moved events wait for the resume.
        c.Add("while-paused");
        Assert.True(c.Test.StepUntil(() => c.Handler.Requests.Count == 1));
        c.Test.Step(12);
        Assert.Equal(["while-paused"], c.SentNames);
        // Wait for any background write before reading. Sending the newer event must not have
        // removed the moved ones from the file.
        await c.Api.WhenBackupWritten.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(["a", "b", "c"], Backup());

        // An event queued at the moment of the resume is newer than the moved ones and follows them.
        c.Add("resuming");
        c.Api.SetPaused(false);
        // The file disappears only when nothing is left unsent, so both conditions are needed to
        // know that the second batch was accepted.
        Assert.True(c.Test.StepUntil(() => c.Handler.Requests.Count == 2 && !File.Exists(c.Api.BackupPath)));
        Assert.Equal(["while-paused", "a", "b", "c", "resuming"], c.SentNames);
    }

    [Fact]
    public async Task Events_of_a_run_that_crashed_mid_send_are_sent_by_the_next_run()
    {
        using var folder = new TempFolder("zelq-analytics-");
        var paths = folder.AppPaths;
        List<string> sentFirst;
        using (var first = new AnalyticsClient(paths))
        {
            first.Handler.Always(_ => new TaskCompletionSource<HttpResponseMessage>().Task); // never answers
            first.Api.SetPaused(false);
            first.Add("sending-1", "sending-2");
            Assert.True(first.Test.StepUntil(() => first.Handler.Requests.Count == 1));
            first.Add("queued");
            // Gives the client a tick after the last event, so that the write awaited next
            // includes "queued" beside the two still being sent.
            first.Test.Frame();
            await first.Api.WhenBackupWritten.WaitAsync(TimeSpan.FromSeconds(5)); // the file is written off the main thread
            sentFirst = first.Sent.Select(e => e.Id).ToList();
        } // no pause and no quit notice: the process just ends

        using var second = new AnalyticsClient(paths);
        second.Handler.Always(HttpStatusCode.OK);
        second.Api.SetPaused(false);
        // All three events go out in a single request: the two caught in mid-send first, then the
        // queued one.
        Assert.True(second.Test.StepUntil(() => second.Handler.Requests.Count == 1 && !File.Exists(second.Api.BackupPath)));
        Assert.Equal(["sending-1", "sending-2", "queued"], second.SentNames);
        Assert.Equal(sentFirst, second.Sent.Take(2).Select(e => e.Id)); // the same events, not copies
    }

    /// <summary>
    /// The first content is no JSON and the second has no list, so both give nothing. In the third,
    /// the entries are a good event, a text cut short, a null and an array instead of an object;
    /// just the first survives.
    /// </summary>
    [Theory]
    [InlineData("not json at all", new string[0])]
    [InlineData("{\"e\":null}", new string[0])]
    [InlineData("{\"e\":[\"{\\\"event_name\\\":\\\"kept\\\"}\",\"cut off {\",null,\"[1]\"]}", new[] { "kept" })]
    public void A_damaged_backup_gives_up_only_what_cannot_be_read(string content, string[] kept)
    {
        using var folder = new TempFolder("zelq-analytics-");
        var paths = folder.AppPaths;
        Directory.CreateDirectory(paths.PersistentDataPath);
        // The file must be in place before SetPaused(false), which loads it: the queue is checked
        // right after that call, without a step.
        File.WriteAllText(Path.Combine(paths.PersistentDataPath, "fsoc.dat"), content);
        using var c = new AnalyticsClient(paths);
        c.Handler.Always(HttpStatusCode.OK);
        c.Api.SetPaused(false);
        Assert.Equal(kept, c.Api.CachedEvents.Select(NameOf));
        // The damaged file goes as well, even when no event could be kept from it.
        Assert.True(c.Test.StepUntil(() => !File.Exists(c.Api.BackupPath)));
    }

    [Fact]
    public void A_batch_stays_within_the_request_size_the_endpoint_takes_and_an_event_too_large_for_any_is_dropped()
    {
        using var c = new AnalyticsClient();
        c.Handler.Always(HttpStatusCode.OK);
        c.Api.SetPaused(false);
        // Three such events fit in one request and four do not, so the byte limit splits them 3
        // and 1, far below the 400-event limit.
        var large = new string('x', 300_000);
        for (int i = 0; i < 4; i++)
        {
            c.Api.AddEvent("large-" + i, EventType.game_specific, new PaddedEvent { text = large });
            // The text alone takes up the whole limit, so with its other fields the event fits no
            // request. It sits between the large ones to show that those behind it still go out.
            if (i == 1) c.Api.AddEvent("huge", EventType.game_specific, new PaddedEvent { text = new string('x', Api.maxBatchBytes) });
        }
        Assert.True(c.Test.StepUntil(() => c.Handler.Requests.Count == 2 && !File.Exists(c.Api.BackupPath)));
        Assert.Equal([3, 1], c.Handler.Requests.Select(r => SentEvents.Parse(r.Body).Count));
        // The limit is in UTF-8 bytes, not characters.
        Assert.All(c.Handler.Requests, r => Assert.True(Encoding.UTF8.GetByteCount(r.Body) <= Api.maxBatchBytes));
        Assert.Equal(["large-0", "large-1", "large-2", "large-3"], c.SentNames);
        Assert.Contains(c.Logs.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("larger than a request may be"));
    }
}
