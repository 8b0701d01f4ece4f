/*
 * Tests the backend client directly, without the manager: the addresses it builds, how it turns
 * answers into a status, and how long it waits between attempts. OnlineFixture scripts the answers
 * and records each request with its time on a fake clock. Retry tests step whole seconds, so their
 * waits come out as exact numbers. Where a call takes a callback, the status and the callback are
 * checked separately, because one can report success without the other.
 */
using System.Net;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Tests.Online;

public class OnlineSdkTests
{
    /// <summary>
    /// Seconds between neighbouring requests: zipping the list with itself shifted by one gives one
    /// gap fewer than there are requests, and none for a single request.
    /// </summary>
    private static double[] Gaps(ScriptedHandler handler) =>
        handler.Requests.Zip(handler.Requests.Skip(1), (a, b) => (b.At - a.At).TotalSeconds).ToArray();

    [Fact]
    public void Event_reads_send_their_paths_and_query_texts()
    {
        using var f = new OnlineFixture();
        f.Handler.Always(HttpStatusCode.OK, "[]");
        var sdk = new OnlineSdk("u-1", "g");
        f.Run(() => sdk.GetCurrentEventsAsync(null));
        f.Run(() => sdk.GetDateEventsAsync(new DateTime(2024, 3, 1, 0, 0, 0), new DateTime(2024, 3, 8, 23, 59, 59), null));
        // The single-event read expects an object where the list reads expect an array, so the
        // standing answer is swapped before it.
        f.Handler.Always(HttpStatusCode.OK, "{}");
        f.Run(() => sdk.GetOneEventAsync("abc def", null));
        // OriginalString keeps the address as the client wrote it. Dates without a kind are
        // written unchanged with ".00Z" added, and the space in the id becomes a plus sign.
        Assert.Equal(
        [
            "http://backend.test/event/v1/events",
            "http://backend.test/event/v1/events?startTime=2024-03-01T00:00:00.00Z&endTime=2024-03-08T23:59:59.00Z",
            "http://backend.test/event/v1/event?eventId=abc+def",
        ], f.Handler.Requests.Select(r => r.Uri.OriginalString));
    }

    /// <summary>
    /// The reported status is not simply the HTTP one. A 200 with unreadable JSON stays 200 but
    /// hands over nothing, and a 404 whose extra holds its own status reports that one, here 403.
    /// An extra that is empty or no status gives -1 with "Unknown error.", and so does an answer
    /// without content.
    /// </summary>
    public static TheoryData<HttpStatusCode, string, int, string, int> EventAnswers => new()
    {
        // status, body, expected code and message, events handed to the callback (-1: not called)
        { HttpStatusCode.OK, "[]", 200, "OK", 0 },
        { HttpStatusCode.OK, "[{\"id\":\"d1\",\"type\":\"zelqDailyLottery\",\"extra\":{\"PrizePool\":5000,\"TicketPrice\":10}}]", 200, "OK", 1 },
        { HttpStatusCode.OK, "{not json", 200, "OK", -1 },
        { HttpStatusCode.NotFound, "{\"err\":\"missing\",\"code\":404,\"extra\":\"{\\\"code\\\":403,\\\"message\\\":\\\"No such event.\\\"}\"}", 403, "No such event.", -1 },
        { HttpStatusCode.NotFound, "{\"err\":\"missing\",\"code\":404,\"extra\":\"\"}", -1, "Unknown error.", -1 },
        { HttpStatusCode.BadRequest, "{\"err\":\"bad\",\"code\":400,\"extra\":\"not a status\"}", -1, "Unknown error.", -1 },
        // An error answer never counts as success, even if its extra decodes to the default status.
        { HttpStatusCode.BadRequest, "{\"err\":\"bad\",\"code\":400,\"extra\":\"{}\"}", -1, "Unknown error.", -1 },
        { HttpStatusCode.NoContent, "", -1, "Unknown error.", -1 },
    };

    [Theory, MemberData(nameof(EventAnswers))]
    public void Event_reads_report_the_status_and_hand_over_the_events(HttpStatusCode status, string body, int code, string message, int events)
    {
        using var f = new OnlineFixture();
        f.Handler.Then(status, body);
        var sdk = new OnlineSdk("u-1", "g");
        // Starts at -1 so that a callback that never ran differs from one that received an empty
        // list.
        int handed = -1;
        GetAllEventsResponse? received = null;
        var result = f.Run(() => sdk.GetCurrentEventsAsync(r => { received = r; handed = r.arrayContainer.Count; }));
        Assert.Equal((code, message, events), (result.code, result.message, handed));
        if (events == 1)
        {
            var data = received!.arrayContainer[0].ToEventData();
            // The JSON names begin with capitals and fill only the capitalized members; the
            // lower-case ones stay 0, so names are matched by letter case.
            Assert.Equal(("d1", "zelqDailyLottery", 0, 5000, 0, 10),
                (data.id, data.type, data.extra!.prizePool, data.extra.PrizePool, data.extra.ticketPrice, data.extra.TicketPrice));
        }
    }

    [Fact]
    public void An_event_read_that_fails_starts_again_after_1_3_7_and_15_seconds_and_frees_its_locks_between()
    {
        using var f = new OnlineFixture();
        int failures = 4;
        // The counter drops only for paths ending in "/event", since the path is tested first;
        // "/events" does not match and is answered at once. The first four single reads therefore
        // throw and the fifth succeeds.
        f.Handler.Always(request => request.RequestUri!.AbsolutePath.EndsWith("/event", StringComparison.Ordinal) && failures-- > 0
            ? throw new InvalidOperationException("transport broke")
            : Task.FromResult(ScriptedHandler.Answer(HttpStatusCode.OK, "[{\"id\":\"w1\"}]")));
        var sdk = new OnlineSdk("u-1", "g");
        string? got = null;
        Task<StatusResponse> read = null!, events = null!;
        // Both reads start in the same frame, so the list read runs while the other one is
        // failing.
        f.Start(() =>
        {
            read = sdk.GetOneEventAsync("w1", null);
            events = sdk.GetCurrentEventsAsync(r => got = r.arrayContainer[0].id);
            return Task.CompletedTask;
        });

        Assert.True(f.Test.StepUntil(() => read.IsCompleted && events.IsCompleted, 60, 1));
        // The current-events read has its own group lock and is not held up by the restarting read.
        Assert.Equal("w1", got);
        var reads = f.Handler.Requests.Where(r => r.Uri.AbsolutePath.EndsWith("/event", StringComparison.Ordinal)).ToList();
        // Each wait is twice the last plus one; together they take 26 seconds, well inside the
        // limit of 60.
        Assert.Equal([1, 3, 7, 15], reads.Zip(reads.Skip(1), (a, b) => (b.At - a.At).TotalSeconds));
        Assert.Equal(200, OnlineFixture.Done(read).code);
        Assert.All(new[] { sdk.getOneEventSem, sdk.getCurrentEventsSem, sdk.getOneEventAsyncRequest.requestSemaphore },
            s => Assert.Equal(1, s.CurrentCount));
    }

    /// <summary>
    /// The four bad answers each fail in another way: empty text, an error status, text that is no
    /// time, and a throw. All of them must lead to another attempt with the same growing waits.
    /// </summary>
    [Fact]
    public void The_time_read_asks_again_after_1_3_7_and_15_seconds_until_a_time_parses()
    {
        using var f = new OnlineFixture();
        f.Handler.Then(HttpStatusCode.OK, "{\"time\":\"\"}")
            .Then(HttpStatusCode.NotFound, "{\"err\":\"x\",\"code\":1}")
            .Then(HttpStatusCode.OK, "{\"time\":\"not a time\"}")
            .Then(_ => throw new InvalidOperationException("broken"))
            .Then(HttpStatusCode.OK, "{\"time\":\"2024-03-01T10:00:00Z\"}");
        var sdk = new OnlineSdk("u-1", "g");
        var time = f.Run(() => sdk.GetServerTime(), 60, 1);
        Assert.Equal(new DateTime(2024, 3, 1, 10, 0, 0, DateTimeKind.Utc), time);
        // Comparing two DateTime values ignores their kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, time!.Value.Kind);
        Assert.Equal([1, 3, 7, 15], Gaps(f.Handler));
        Assert.All(f.Handler.Requests, r => Assert.Equal("http://backend.test/user/v1/time", r.Uri.OriginalString));
    }

    /// <summary>
    /// An offset is converted: 12:00 at +02:00 becomes 10:00 UTC. Without one the digits are kept
    /// and the kind stays unspecified, and 03/01 is read with the month first.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01T12:00:00+02:00", "2024-03-01T10:00:00", DateTimeKind.Utc)]
    [InlineData("2024-03-01 10:00:00", "2024-03-01T10:00:00", DateTimeKind.Unspecified)]
    [InlineData("03/01/2024 10:00:00", "2024-03-01T10:00:00", DateTimeKind.Unspecified)]
    public void Server_times_with_an_offset_become_utc_and_others_stay_as_written(string text, string expected, DateTimeKind kind)
    {
        Assert.True(OnlineSdk.TryParseServerTime(text, out var time));
        Assert.Equal((DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), kind), (DateTime.SpecifyKind(time, DateTimeKind.Unspecified), time.Kind));
    }

    [Fact]
    public void A_profile_refused_with_500_is_sent_five_times_over_780_seconds_then_downloaded_again_after_1_second()
    {
        using var f = new OnlineFixture();
        // Ten refusals use up two downloads of five sends each, so the eleventh request is the
        // first to succeed.
        for (int i = 0; i < 10; i++) f.Handler.Then(HttpStatusCode.InternalServerError);
        f.Handler.Always(HttpStatusCode.OK, "{\"cachedV\":7,\"daily\":\"d\"}");
        var sdk = new OnlineSdk("u-1", "g");
        // The limit must exceed the whole run: 780 + 1 + 780 + 3 = 1564 seconds.
        var profile = f.Run(() => sdk.DownloadUserSave(0), 2000, 1);
        Assert.Equal(7, profile!.cachedV);
        // Two kinds of wait are nested here. Within a download the waits are powers of five, 5 to
        // 625; between downloads they are 1 and then 3 seconds.
        Assert.Equal([5, 25, 125, 625, 1, 5, 25, 125, 625, 3], Gaps(f.Handler));
    }
}
