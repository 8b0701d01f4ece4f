/*
 * Checks the management client from its JSON records up to its calls. Two tests go through
 * ManagementFixture, which drives each call with Await, keeps the requests in Traffic and the log
 * lines in Logs. They change the configurations the backend holds, so their steps depend on the
 * ones before. The retry test swaps in OnlineFixture, whose scripted transport and fake clock let
 * waits be measured exactly. The last test only serializes and parses records, with no client
 * involved.
 */
using System.Net;
using System.Text.Json;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Model;
using Zelq.Game.Online.Management;
using Zelq.Game.Online.Transport;
using Zelq.Game.Online.Wire;
using Zelq.Game.Ui.Devtools;

namespace Zelq.Game.Tests.Online.Management;

public class ManagementOnlineSdkTests
{
    /// <summary>
    /// Leaves numberPoolSize and userPickPoolSize unset on purpose for the checks below: the posted
    /// body must show their defaults, 49 and 6. The shares add up to 1, and only the end of the
    /// range can be varied, to put it before the fixed start of 2027-01-01.
    /// </summary>
    private static CreateConfigRequest Monthly(string rangeEnd = "2028-01-01T00:00:00.00Z") => new()
    {
        appId = ManagementFixture.AppId,
        type = "zelqMonthlyLottery",
        extra = new EventConfigExtra
        {
            name = "Monthly draw", notifyUrl = "http://winners.test/api/setlotterywinners", ticketPrice = 400, prizePool = 7_000_000,
            winShare = [new(6, 0.7f), new(5, 0.2f), new(3, 0.1f)],
        },
        registrationRange = new EventRegistration { startTimeShift = "120m", endTimeShift = "5m" },
        schedule = new EventSchedule { cron = "0 18 1 * *", writeAheadCount = 2, cronRangeStart = "2027-01-01T00:00:00.00Z", cronRangeEnd = rangeEnd },
    };

    /// <summary>
    /// Runs one configuration through its whole life: list the seeded ones, create, read back,
    /// force the scheduler, delete, and delete again. The order matters, because each step relies
    /// on the state the last one left at the backend.
    /// </summary>
    [Fact]
    public void Configurations_are_listed_created_deleted_and_the_scheduler_forced_on_the_real_server()
    {
        using var f = new ManagementFixture();
        var sdk = new ManagementOnlineSdk();

        var seeded = f.Await(() => sdk.GetEventConfigAsync()).payload!.arrayContainer;
        // Sorting makes the check independent of the order of the answer, while comparing whole
        // lists also proves that nothing besides the daily and weekly types is seeded.
        Assert.Equal([LotteryEvent.DailyTypeKey, LotteryEvent.WeeklyTypeKey], seeded.Select(c => c.type).Order());
        var daily = seeded.Single(c => c.type == LotteryEvent.DailyTypeKey);
        Assert.Equal((ManagementFixture.AppId, "Daily draw", 250, 49, 6, 100_000_000), (daily.appId, daily.extra!.name, daily.extra.ticketPrice,
            daily.extra.numberPoolSize, daily.extra.userPickPoolSize, daily.extra.prizePool));
        Assert.Equal(("*/10 * * * *", 2, "2020-01-01T00:00:00Z", "2100-01-01T00:00:00Z"),
            (daily.schedule!.cron, daily.schedule.writeAheadCount, daily.schedule.cronRangeStart, daily.schedule.cronRangeEnd));
        Assert.Equal(("10m", "1m"), (daily.registrationRange!.startTimeShift, daily.registrationRange.endTimeShift));
        // The shares are floats, so they are compared through their formatted text instead of
        // number by number.
        Assert.Equal("6:0.8, 5:0.11, 4:0.06, 3:0.03", Shares(daily.extra.winShare));

        var created = f.Await(() => sdk.ChangeEventConfigAsync(Monthly()));
        Assert.Null(created.error);
        Assert.NotNull(created.payload);
        // The last recorded request is the creation only because no other call has run since; take
        // it before the next Await.
        var post = f.Traffic.Requests.Last();
        Assert.Equal((HttpMethod.Post, "/management/v1/event/configuration"), (post.Method, post.Uri.AbsolutePath));
        // The raw literal drops its indentation and outer line breaks, so the expected text is
        // exactly one line of JSON. Member order counts, and the unset pool sizes must be written
        // out as 49 and 6.
        Assert.Equal("""
            {"appId":"com.zelq.lottery","type":"zelqMonthlyLottery","extra":{"name":"Monthly draw","notifyUrl":"http://winners.test/api/setlotterywinners","ticketPrice":400,"numberPoolSize":49,"userPickPoolSize":6,"prizePool":7000000,"winShare":[{"hitCategory":6,"share":0.7},{"hitCategory":5,"share":0.2},{"hitCategory":3,"share":0.1}]},"registrationRange":{"startTimeShift":"120m","endTimeShift":"5m"},"schedule":{"cron":"0 18 1 * *","writeAheadCount":2,"cronRangeStart":"2027-01-01T00:00:00.00Z","cronRangeEnd":"2028-01-01T00:00:00.00Z"}}
            """, post.Body);

        // Every field comes back as it was sent.
        var monthly = f.Await(() => sdk.GetEventConfigAsync()).payload!.arrayContainer.Single(c => c.type == "zelqMonthlyLottery");
        // Serializing the returned entry with the client's own options and comparing it with the
        // posted text covers every member at once, including those a later change adds to the
        // record.
        Assert.Equal(post.Body, JsonSerializer.Serialize(monthly, OnlineJson.Options));
        Assert.Equal("/management/v1/event/configuration/com.zelq.lottery", f.Traffic.Requests.Last().Uri.PathAndQuery);

        // This call returns its error as plain text, so null means success; a refusal gives text
        // such as "401 Unauthorized:" followed by a line break.
        Assert.Null(f.Await(() => sdk.ForceSchedulerAsync()));
        Assert.Equal("/management/v1/event/schedule", f.Traffic.Requests.Last().Uri.AbsolutePath);

        var delete = new DeleteConfigRequest { appId = ManagementFixture.AppId, type = "zelqMonthlyLottery" };
        Assert.Null(f.Await(() => sdk.DeleteEventConfigAsync(delete)).error);
        // The delete names its target in a JSON body, unlike the read, which puts the application
        // id in the path.
        Assert.Equal((HttpMethod.Delete, """{"appId":"com.zelq.lottery","type":"zelqMonthlyLottery"}"""),
            (f.Traffic.Requests.Last().Method, f.Traffic.Requests.Last().Body));
        Assert.DoesNotContain(f.Await(() => sdk.GetEventConfigAsync()).payload!.arrayContainer, c => c.type == "zelqMonthlyLottery");

        // The same request a second time finds nothing to remove, and the backend's 404 must
        // arrive with its explanation in extra rather than pass as success.
        var again = f.Await(() => sdk.DeleteEventConfigAsync(delete)).error!;
        Assert.Equal((404, "Not Found"), (again.code, again.err));
        Assert.Contains("no configuration of that application and type", again.extra);
    }

    [Fact]
    public void The_backends_refusals_reach_the_caller_and_the_management_key_never_reaches_the_log()
    {
        using var f = new ManagementFixture();
        var sdk = new ManagementOnlineSdk();
        // Read before the setting is overwritten below, since the log check at the end needs both
        // the valid key and the wrong one.
        var key = GameSettings.Current["Keys:ManagementApiKey"];

        // An end of 2026-06-01 lies before the fixed start of 2027-01-01, so the backend refuses
        // the range with 400. The list read afterwards shows that the refused configuration was
        // not stored.
        var impossible = f.Await(() => sdk.ChangeEventConfigAsync(Monthly(rangeEnd: "2026-06-01T00:00:00.00Z"))).error!;
        Assert.Equal(400, impossible.code);
        Assert.StartsWith("400 Bad Request:\n", impossible.ToString());
        Assert.Contains("cronRangeEnd must be later than cronRangeStart", impossible.extra);
        Assert.DoesNotContain(f.Await(() => sdk.GetEventConfigAsync()).payload!.arrayContainer, c => c.type == "zelqMonthlyLottery");

        // A client with another key is turned away by every endpoint.
        var wrongKey = Guid.NewGuid().ToString();
        // The key must be replaced before the next client is built, so that this client works with
        // the wrong one from its first call.
        GameSettings.Current.Set([new("Keys:ManagementApiKey", wrongKey)]);
        var stranger = new ManagementOnlineSdk();
        var list = f.Await(() => stranger.GetEventConfigAsync());
        // A refused list may carry no payload or an empty one; both count as 0 here, so the check
        // only demands that no configuration leaks out.
        Assert.Equal((401, 0), (list.error!.code, list.payload?.arrayContainer.Count ?? 0));
        Assert.StartsWith("401 Unauthorized:\n", f.Await(() => stranger.ForceSchedulerAsync()));
        Assert.Equal(401, f.Await(() => stranger.ChangeEventConfigAsync(Monthly())).error!.code);

        // Without this check the next one would also pass on an empty log and prove nothing.
        Assert.NotEmpty(f.Logs.Texts);
        Assert.DoesNotContain(f.Logs.Texts, line => line.Contains(key) || line.Contains(wrongKey));
    }

    /// <summary>
    /// Two throws followed by an empty list make three requests. Their recorded times give the
    /// waits, and the semaphore counts at the end show that the throws left no lock taken.
    /// </summary>
    [Fact]
    public void A_call_that_throws_starts_again_after_one_then_three_seconds_and_never_holds_the_lock()
    {
        using var f = new OnlineFixture();
        int thrown = 0;
        Task<HttpResponseMessage> Throw(HttpRequestMessage _)
        {
            thrown++;
            throw new InvalidOperationException("the transport broke");
        }
        f.Handler.Then(Throw).Then(Throw).Then(HttpStatusCode.OK, "[]");
        var sdk = new ManagementOnlineSdk();

        var started = f.Test.Clock.GetUtcNow();
        // Frames of 0.05 seconds keep the measurement fine: a restart can only happen on a frame,
        // so a gap may overshoot its wait slightly. The ranges below allow 0.2 seconds, which is
        // four frames.
        var answer = f.Run(() => sdk.GetEventConfigAsync(), frameSeconds: 0.05);

        Assert.Equal(2, thrown);
        Assert.Empty(answer.payload!.arrayContainer);
        var after = f.Handler.Requests.Select(r => (r.At - started).TotalSeconds).ToList();
        Assert.Equal(3, after.Count);
        Assert.InRange(after[1] - after[0], 1, 1.2);
        Assert.InRange(after[2] - after[1], 3, 3.2);
        // A count of 1 means the semaphore is free again, both the one shared by the client and
        // the one belonging to this request.
        Assert.Equal(1, sdk.managementSemaphore.CurrentCount);
        Assert.Equal(1, sdk.getEventConfigRequest.requestSemaphore.CurrentCount);
    }

    [Fact]
    public void The_records_carry_their_defaults_and_read_answers_that_leave_members_out()
    {
        // The three nested records are null unless created, so they are made here to let their own
        // defaults show in the text.
        var empty = new CreateConfigRequest { extra = new(), registrationRange = new(), schedule = new() };
        Assert.Equal("""
            {"appId":null,"type":null,"extra":{"name":null,"notifyUrl":null,"ticketPrice":250,"numberPoolSize":49,"userPickPoolSize":6,"prizePool":2000000,"winShare":[{"hitCategory":6,"share":0.8},{"hitCategory":5,"share":0.11},{"hitCategory":4,"share":0.06},{"hitCategory":3,"share":0.03}]},"registrationRange":{"startTimeShift":null,"endTimeShift":null},"schedule":{"cron":null,"writeAheadCount":1,"cronRangeStart":null,"cronRangeEnd":null}}
            """, OnlineJson.Serialize(empty));

        // Members missing from the text keep the defaults of their record, a given one such as
        // ticketPrice 100 replaces its default, and the unknown member is ignored. A nested record
        // that is missing altogether stays null instead of being filled with defaults.
        var sparse = OnlineJson.Deserialize<GetConfigResult>("""{"arrayContainer":[{"type":"zelqDailyLottery","extra":{"ticketPrice":100},"schedule":{},"unknown":1}]}""")!;
        var config = Assert.Single(sparse.arrayContainer);
        Assert.Equal((100, 49, 6, 2_000_000, 1), (config.extra!.ticketPrice, config.extra.numberPoolSize, config.extra.userPickPoolSize,
            config.extra.prizePool, config.schedule!.writeAheadCount));
        Assert.Equal("6:0.8, 5:0.11, 4:0.06, 3:0.03", Shares(config.extra.winShare));
        Assert.Null(config.registrationRange);
    }

    /// <summary>
    /// Formats shares as "6:0.8, 5:0.11"; a null array is treated as an empty one.
    /// </summary>
    private static string Shares(HitCategory[]? shares) => InputValueCollection.FormatShares(shares ?? []);
}
