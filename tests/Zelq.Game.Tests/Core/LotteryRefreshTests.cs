/*
 * Runs the client's lottery manager inside a LotteryGame test harness, on a clock the test
 * controls, and judges it by its public state and by the requests it sent. A test builds its own
 * game, calls StartUp to get through the first load, then moves time with RunUntil or RunUntilTime
 * and reads the recorded traffic. The request predicates pick one kind of read out of that
 * traffic, and Gaps turns the send times into the pauses between attempts. Saves, localization,
 * the online manager and the global callbacks are reached through statics, so a game has to be
 * running before they are used.
 */
using System.Globalization;
using System.Web;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Tests.Core;

public class LotteryRefreshTests
{
    /// <summary>
    /// The seconds go through AddSeconds because the constructor takes whole ones only: At(12, 10,
    /// 4.5) is 12:10:04.5 UTC on the test day.
    /// </summary>
    private static DateTime At(int h, int m, double s = 0) => new DateTime(2026, 12, 23, h, m, 0, DateTimeKind.Utc).AddSeconds(s);

    /// <summary>
    /// A custom zone with a fixed offset and no daylight rules, so that local midnight is 22:00 UTC
    /// whatever zone the test machine is set to.
    /// </summary>
    private static readonly TimeZoneInfo plusTwo = TimeZoneInfo.CreateCustomTimeZone("test+2", TimeSpan.FromHours(2), "test+2", "test+2");

    // The analytics endpoint's path ends in "/events" too.
    private static bool IsEventRead(BackendTraffic.Sent r) => r.Uri.AbsolutePath.EndsWith("/events", StringComparison.Ordinal) && !r.Uri.AbsolutePath.StartsWith("/live/", StringComparison.Ordinal);
    /// <summary>
    /// Date reads and current reads share one path and differ only in the query: a range with
    /// startTime here, no query at all below. An events request with some other query counts as
    /// neither.
    /// </summary>
    private static bool IsDateRead(BackendTraffic.Sent r) => IsEventRead(r) && r.Uri.Query.Contains("startTime=");
    private static bool IsCurrentRead(BackendTraffic.Sent r) => IsEventRead(r) && r.Uri.Query == "";

    /// <summary>
    /// Pairs each send time with the one after it, so n requests give n - 1 gaps and fewer than two
    /// give none. Callers zip the result with the expected pauses, and Zip stops at the shorter
    /// list, so a missing request shows only where the number of requests is checked as well.
    /// </summary>
    private static double[] Gaps(IEnumerable<BackendTraffic.Sent> requests)
    {
        var times = requests.Select(r => r.At).ToList();
        return times.Zip(times.Skip(1), (a, b) => (b - a).TotalSeconds).ToArray();
    }

    [Fact]
    public void Initialization_reads_settings_events_tickets_and_balances_and_ends_fully_loaded()
    {
        using var game = new LotteryGame(localZone: plusTwo);
        var lm = game.Lottery;
        game.Test.Frame();
        Assert.True(lm.HasState(LotteryState.Instantiated | LotteryState.InProgress));
        Assert.False(lm.isInitialized);

        game.StartUp();

        Assert.False(lm.HasState(LotteryState.InProgress));
        Assert.Equal(ErrorType.None, lm.currentError);
        Assert.Equal([0.8f, 0.11f, 0.06f, 0.03f], lm.winnersSharesConfig);
        Assert.Equal([2, 3], lm.adsSequence);

        // Open for registration: the 12:10 daily and the 13:00 weekly draw; opening later: 12:20 and 14:00.
        Assert.Equal([(LotteryType.Daily, At(12, 13)), (LotteryType.Weekly, At(13, 3))],
            lm.currentEvents.Select(e => (e.type, e.eventStartTime)).Order());
        // The following draw of each type opens five seconds after the draw time of the one now
        // open: the 12:10 daily draw gives 12:10:05. The event start times above lie three minutes
        // after the draw instead, hence 12:13.
        Assert.Equal([(LotteryType.Daily, At(12, 10, 5)), (LotteryType.Weekly, At(13, 0, 5))],
            lm.futureEvents.Select(e => (e.type, e.registrationStartTime)).Order());
        // 0.8 is the first of the configured winners' shares checked above; each event must carry
        // it at index 6 of its prizes.
        Assert.All(lm.currentEvents.Concat(lm.futureEvents), e => Assert.Equal(0.8f, e.prizes[6]));
        Assert.Equal(lm.GetCurrentEvent(LotteryType.Daily)!.id, lm.cachedDailyId);
        Assert.Equal(lm.GetCurrentEvent(LotteryType.Weekly)!.id, lm.cachedWeeklyId);
        Assert.Empty(lm.previousEvents);
        Assert.Empty(lm.allTickets);

        // Expects one routine per known event, current or future, plus one for each of the two
        // balances, so six keys here. Both sides are sorted because the order of the keys carries
        // no meaning.
        var watched = lm.currentEvents.Concat(lm.futureEvents).Select(e => e.id!).Append(LotteryManager.coinKey).Append(LotteryManager.voucherKey);
        Assert.Equal(watched.Order(), lm.routines.Keys.Order());
        Assert.Empty(game.Warnings());
        Assert.False(game.BlockingShown);

        // The first start schedules the ad-counter reset for the next local midnight (UTC+2 here).
        var save = SaveManager.instance!.saveObject!;
        Assert.Equal(TimerUtility.ConvertToTimestamp(At(22, 0)), save.ps.nextAdReset);
        Assert.Equal(lm.walletVouchers, save.cachedV);
    }

    [Fact]
    public void A_record_that_cannot_become_an_event_is_skipped_and_logged_and_the_rest_is_loaded()
    {
        // The first event of every current-events answer gets a registration start that is no time.
        string Spoil(BackendTraffic.Sent sent, string body)
        {
            // Other answers pass unchanged, so a failure can only come from the damaged event
            // record.
            if (!IsCurrentRead(sent)) return body;
            var events = System.Text.Json.Nodes.JsonNode.Parse(body)!.AsArray();
            events[0]!["registrationStartTime"] = "the day after tomorrow";
            return events.ToJsonString();
        }
        using var game = new LotteryGame(rewrite: Spoil);
        var lm = game.Lottery;
        game.StartUp();

        Assert.Equal(ErrorType.None, lm.currentError);
        // The backend lists four events, two open and two upcoming; the damaged one is lost and
        // the other three must survive it.
        Assert.Equal(3, lm.currentEvents.Count + lm.futureEvents.Count);
        Assert.Contains(game.Logs.Texts, t => t.Contains("skipped") && t.Contains("the day after tomorrow"));
        // A record that fails halfway through the load must not leave the lock taken, or the next
        // load would wait for it.
        Assert.False(lm.currentEventSemaphore.IsTaken);
    }

    /// <summary>
    /// A moment one second ago or exactly now is due by the time startup looks at it, so the
    /// counters drop to 0. A moment 60 seconds ahead is not, so the 3 ads and the sequence index 1
    /// set below survive.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(60, 3)]
    public void Ad_counters_reset_once_the_reset_moment_has_passed_and_the_moment_stays(int resetInSeconds, int ticketsAdsAfter)
    {
        using var game = new LotteryGame();
        // The profile can be edited only once the save exists, and it has to be edited before
        // StartUp goes on to the check of the reset moment.
        Assert.True(game.RunUntil(() => SaveManager.exists, 10));
        var profile = SaveManager.instance!.saveObject!.ps;
        long moment = TimerUtility.CurrentTs + resetInSeconds;
        profile.nextAdReset = moment;
        profile.ticketsAds = 3;
        profile.adsSequenceIndex = 1;

        game.StartUp();

        // Holds for the due cases too: the reset clears the counters but leaves the stored moment
        // where it was.
        Assert.Equal(moment, profile.nextAdReset);
        Assert.Equal(ticketsAdsAfter, profile.ticketsAds);
        Assert.Equal(ticketsAdsAfter == 0 ? 0 : 1, profile.adsSequenceIndex);
    }

    [Fact]
    public void Registration_start_moves_the_event_from_future_to_current()
    {
        using var game = new LotteryGame();
        var lm = game.Lottery;
        game.StartUp();
        var next = lm.GetNextFutureEvent(LotteryType.Daily)!;
        Assert.Equal(At(12, 10, 5), next.registrationStartTime);
        // Counted before time moves on, so that the reads of the initial load can be skipped
        // further down.
        var readsBefore = game.Traffic.Requests.Count(IsCurrentRead);

        // Registration opens at 12:10:05, so the ten-second mark is 12:09:55. The two samples at
        // 12:09:54 and 12:09:56 lie on either side of it.
        game.RunUntilTime(At(12, 9, 54));
        Assert.True(lm.isInitialized);
        Assert.True(lm.IsFuture(next.id));
        game.RunUntilTime(At(12, 9, 56));
        Assert.False(lm.isInitialized); // ten seconds before, the book is no longer complete

        game.RunUntilTime(At(12, 10, 4.5));
        Assert.True(lm.IsFuture(next.id));
        Assert.True(game.RunUntil(() => lm.IsCurrent(next.id), 10));
        // Single also proves that the move from future to current took exactly one reload; a
        // second one would throw here.
        var reload = game.Traffic.Requests.Where(IsCurrentRead).Skip(readsBefore).Single();
        Assert.InRange(reload.At.UtcDateTime, At(12, 10, 5), At(12, 10, 6.5));
        Assert.False(lm.IsFuture(next.id));
        Assert.True(lm.routines.ContainsKey(next.id!)); // now followed to its draw
    }

    [Fact]
    public void Draw_watch_polls_with_growing_pauses_until_the_numbers_are_published_then_refreshes()
    {
        using var game = new LotteryGame();
        var lm = game.Lottery;
        game.StartUp();
        var drawn = lm.GetCurrentEvent(LotteryType.Daily)!;
        Assert.Equal(At(12, 13), drawn.eventStartTime); // backend draw time 12:10

        game.RunUntilTime(At(12, 9, 56));
        Assert.True(lm.HasState(LotteryState.InProgress));
        Assert.False(lm.isInitialized);

        // Polls start at 12:11:30 and pause 6, 8 and 10 seconds, each with up to a second of
        // slack. The third therefore goes out by about 12:11:47.5 and the fourth not before
        // 12:11:54, so a draw at 12:11:50 is first seen by the fourth.
        game.RunUntilTime(At(12, 11, 50));
        game.Draw(); // the server draws between the third and the fourth poll
        Assert.True(game.RunUntil(() => lm.isInitialized && !lm.HasState(LotteryState.InProgress), 60));

        var polls = game.Traffic.To("/event").ToList();
        Assert.Equal(4, polls.Count);
        Assert.InRange(polls[0].At.UtcDateTime, At(12, 11, 30), At(12, 11, 31.5));
        var gaps = Gaps(polls);
        foreach (var (gap, pause) in gaps.Zip([6.0, 8.0, 10.0]))
            Assert.InRange(gap, pause, pause + 1);

        // The drawn event has to leave the current list, appear once among the previous ones with
        // its six numbers, and lose its routine, since there is nothing left to wait for.
        Assert.False(lm.IsCurrent(drawn.id));
        var settled = lm.previousEvents.Single(e => e.id == drawn.id);
        Assert.Equal(6, settled.winningNumbers!.Length);
        Assert.True(lm.IsEventFinalized(drawn.id));
        Assert.False(lm.routines.ContainsKey(drawn.id!));
        Assert.Equal(settled.winningNumbers, lm.lastDailySummary!.numbers);
        Assert.Equal(lm.GetCurrentEvent(LotteryType.Daily)!.id, lm.GetEventById(lm.GetCurrentEvent(LotteryType.Daily)!.id)!.id);
    }

    [Fact]
    public void By_date_retries_ask_for_the_most_recent_half_of_the_range_each_time()
    {
        using var game = new LotteryGame();
        var lm = game.Lottery;
        game.StartUp();
        // Refusal starts only after startup, so the initial load succeeds and the failing date
        // reads all belong to the load below.
        game.Traffic.Refuse = IsDateRead;
        int before = game.Traffic.Requests.Count(IsDateRead);
        var end = game.Now;
        var start = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);

        var load = lm.StartRoutine(lm.LoadeventsByDate(start, end, 0));
        Assert.True(game.RunUntil(() => load.IsDone, 60));

        var reads = game.Traffic.Requests.Where(IsDateRead).Skip(before).ToList();
        Assert.Equal(4, reads.Count);
        var ranges = reads.Select(r =>
        {
            var q = HttpUtility.ParseQueryString(r.Uri.Query);
            return (Start: DateTime.Parse(q["startTime"]!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal),
                End: DateTime.Parse(q["endTime"]!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal));
        }).ToList();
        // Whole-minute division at each step, as in the expected list: a range of 32,403 minutes
        // shrinks to 16,201, then 8,100, then 4,050.
        long monthMinutes = (long)(end - start).TotalMinutes;
        Assert.Equal([monthMinutes, monthMinutes / 2, monthMinutes / 2 / 2, monthMinutes / 2 / 2 / 2],
            ranges.Select(r => (long)(r.End - r.Start).TotalMinutes));
        // The end stays fixed while the start moves forward, which is what makes each retry keep
        // the most recent half.
        Assert.All(ranges, r => Assert.Equal(ranges[0].End, r.End));
        Assert.All(Gaps(reads), gap => Assert.InRange(gap, 1, 2));
        Assert.True(LotteryManager.HasError(lm.currentError, ErrorType.LoadEventsByDate));
        // The lock must be free after the last failed attempt as well, or later date loads would
        // wait for it.
        Assert.False(lm.previousEventSemaphore.IsTaken);
    }

    [Fact]
    public void Undrawn_events_in_a_date_answer_are_not_filed_as_past_and_the_held_draw_stays_the_screens_one()
    {
        // A date answer that also lists the open and upcoming events, as an older backend did.
        string? openEvents = null;
        // Remembers the latest current-events answer and returns it for date reads. Until one has
        // been seen, date answers pass unchanged.
        string Rewrite(BackendTraffic.Sent sent, string body)
        {
            if (IsCurrentRead(sent)) openEvents = body;
            return IsDateRead(sent) && openEvents != null ? openEvents : body;
        }
        using var game = new LotteryGame(rewrite: Rewrite);
        var lm = game.Lottery;
        game.StartUp();
        var held = lm.cachedDailyId;

        // The range covers the whole month, so the substituted events fall inside it and cannot be
        // left out merely for their dates.
        var load = lm.StartRoutine(lm.LoadeventsByDate(new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc), new DateTime(2026, 12, 31, 23, 59, 59, DateTimeKind.Utc), 0));
        Assert.True(game.RunUntil(() => load.IsDone, 20));
        // Makes the manager choose the daily event again after the load, which is when a wrongly
        // filed event could displace the held one.
        lm.RefreshCachedEvent(LotteryType.Daily);

        Assert.Empty(lm.previousEvents);
        Assert.Equal(held, lm.cachedDailyId);
        Assert.True(lm.IsCurrent(held));
    }

    /// <summary>
    /// Has no behaviour of its own; it only owns a routine, which stops when its node is destroyed.
    /// </summary>
    private sealed class Screen : Zelq.Engine.Component;

    [Fact]
    public void A_screen_that_closes_during_its_past_event_load_leaves_the_lock_free()
    {
        using var game = new LotteryGame();
        var lm = game.Lottery;
        game.StartUp();
        var screen = game.Host.SceneRoot.AddChild(new Zelq.Engine.Node("winners")).AddComponent<Screen>();
        var start = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        int before = game.Traffic.Requests.Count(IsDateRead);

        var closed = screen.StartRoutine(lm.LoadeventsByDate(start, game.Now, 0));
        // No frame has run yet: StartRoutine carries the load up to its first wait, and by then it
        // already holds the lock.
        Assert.True(lm.previousEventSemaphore.IsTaken);
        screen.node.Destroy();
        Assert.True(closed.WasStopped);

        var next = lm.StartRoutine(lm.LoadeventsByDate(start, game.Now, 0));
        // Run on the manager rather than the screen, this load can finish only if stopping the
        // first one gave the lock back.
        Assert.True(game.RunUntil(() => next.IsDone, 20), "the second load never got the lock");
        // One read from the load that was cut off and one from the load that finished, so the
        // second needed no retry.
        Assert.Equal(2, game.Traffic.Requests.Count(IsDateRead) - before);
        Assert.False(lm.previousEventSemaphore.IsTaken);
        Assert.False(LotteryManager.HasError(lm.currentError, ErrorType.LoadEventsByDate));
    }

    [Fact]
    public void A_refresh_that_keeps_failing_retries_three_times_behind_the_blocking_popup_then_warns_once()
    {
        // Refuses only events and player data, from the very first request. Other reads still
        // succeed, which is why the winner statistics error must stay unset below.
        using var game = new LotteryGame(refuse: r => IsEventRead(r) || r.Uri.AbsolutePath.EndsWith("/player-data", StringComparison.Ordinal));
        var lm = game.Lottery;
        bool blockedDuringRetries = false;
        string? blockingText = null;
        // Sampled after each frame because the popup is gone again once StartUp returns; its text
        // has to be caught while it is showing.
        game.AfterFrame = () =>
        {
            if (!game.BlockingShown) return;
            blockedDuringRetries = true;
            blockingText = game.Popups.blockingPopupScriptRef!.description?.Text;
        };

        game.StartUp();

        // The first attempt plus three retries.
        Assert.Equal(4, game.Traffic.Requests.Count(IsCurrentRead));
        Assert.Equal(4, game.Traffic.To("/player-data").Count);
        // Date reads have retries of their own, and the allowance shrinks with each refresh
        // attempt: four, three, two, then one, ten in all.
        Assert.Equal(4 + 3 + 2 + 1, game.Traffic.Requests.Count(IsDateRead));
        var gaps = Gaps(game.Traffic.Requests.Where(IsCurrentRead));
        // Only a lower bound, since the time between two requests also includes whatever else the
        // attempt does besides waiting.
        foreach (var (gap, wait) in gaps.Zip([2.0, 4.0, 6.0]))
            Assert.True(gap >= wait, $"attempts {gap:F2} s apart, expected at least {wait} s");
        Assert.True(blockedDuringRetries);
        Assert.Equal(Zelq.Game.Localization.LocalizationManager.instance!.GetString("string_connecting"), blockingText);
        Assert.False(game.BlockingShown);
        var warning = Zelq.Game.Localization.LocalizationManager.instance!.GetString("string_something_went_wrong");
        // Guards the next check: if the lookup gave back the key itself, the comparison would pass
        // without any real text.
        Assert.NotEqual("string_something_went_wrong", warning);
        Assert.Equal([warning], game.Warnings());
        Assert.True(LotteryManager.HasError(lm.currentError, ErrorType.LoadCurrentEvents | ErrorType.LoadAllTickets | ErrorType.LoadEventsByDate));
        Assert.False(LotteryManager.HasError(lm.currentError, ErrorType.DownloadLastWinnerStats));
        Assert.DoesNotContain(LotteryManager.coinKey, lm.routines.Keys);
        Assert.DoesNotContain(LotteryManager.voucherKey, lm.routines.Keys);
        Assert.False(lm.currentEventSemaphore.IsTaken || lm.previousEventSemaphore.IsTaken || lm.ticketSemaphore.IsTaken);

        // With nothing to show yet, no balance is polled until the window comes back from a pause.
        int inventoryReads = game.Traffic.To("/inventory").Count;
        // The condition is never met, so this simply lets 20 seconds pass.
        game.RunUntil(() => false, 20);
        Assert.Equal(inventoryReads, game.Traffic.To("/inventory").Count);
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        Assert.True(game.RunUntil(() => game.Traffic.To("/inventory").Count > inventoryReads, 5));
    }

    [Fact]
    public void Balance_reads_back_off_announce_changes_and_restart_after_a_pause()
    {
        using var game = new LotteryGame();
        var lm = game.Lottery;
        var changes = new List<Currency>();
        // Registered before StartUp, so a coin announcement made during startup would also be
        // counted and upset the comparison with the reads made since then.
        GlobalCallbacks.CurrencyChangedDlg.Register(changes.Add);
        game.StartUp();
        var started = game.Now;

        // Long enough for the sixth coin read at about 31.5 seconds, since 0.5 + 1 + 2 + 4 + 8 +
        // 16 = 31.5.
        game.RunUntil(() => false, 34);
        var coinReads = game.Traffic.To("/inventory").Where(r => r.At.UtcDateTime >= started).ToList();
        var vaultReads = game.Traffic.To("/vault/balance").Where(r => r.At.UtcDateTime >= started).ToList();
        foreach (var (gap, pause) in Gaps(coinReads).Zip([1.0, 2.0, 4.0, 8.0, 16.0]))
            Assert.InRange(gap, pause, pause + 1);
        Assert.Equal(6, coinReads.Count); // 0.5, 1.5, 3.5, 7.5, 15.5, 31.5 s
        foreach (var (gap, pause) in Gaps(vaultReads).Zip([4.0, 8.0, 16.0]))
            Assert.InRange(gap, pause, pause + 1);
        // An empty vault is not transferred: the wallet is read instead.
        Assert.Empty(game.Traffic.To("/vault/transfer"));
        Assert.True(game.Traffic.To("/wallet/balance").Count(r => r.At.UtcDateTime >= started) >= vaultReads.Count);
        // The wallet stays at the routine's starting 0: no voucher change; every coin read is announced.
        Assert.DoesNotContain(Currency.Voucher, changes);
        Assert.Equal(coinReads.Count, changes.Count(c => c == Currency.Coin));
        // Drops the announcements so far, so that the checks below can be met only by the credited
        // coins and vouchers.
        changes.Clear();

        // Coins credited by the offerwall and vouchers credited for an ad show up after a pause and resume.
        game.CompleteOffer("t-1");
        bool impression = false;
        var post = OnlineManagerOf(game).StartRoutine(Zelq.Game.Tests.Online.AdViews.Watch(OnlineManagerOf(game), ok => impression = ok));
        Assert.True(game.RunUntil(() => post.IsDone, 10) && impression);
        int coinsBefore = game.Traffic.To("/inventory").Count;
        // Marks the moment from which the restarted schedule is measured; without the restart the
        // next coin read would still be sitting out a long pause.
        var resumed = game.Now;
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);

        Assert.True(game.RunUntil(() => lm.coins == 250 && changes.Contains(Currency.Voucher), 10));
        Assert.Equal(100, lm.walletVouchers);
        var firstCoinRead = game.Traffic.To("/inventory").Skip(coinsBefore).First();
        Assert.InRange((firstCoinRead.At - resumed).TotalSeconds, 0.5, 1.5);
        // The vault now holds vouchers, so they are moved to the wallet, and only once.
        var transfer = Assert.Single(game.Traffic.To("/vault/transfer"));
        Assert.InRange((transfer.At - resumed).TotalSeconds, 2, 3.5);
        Assert.Contains(Currency.Coin, changes);
        Assert.Contains(Currency.Voucher, changes);
    }

    private static OnlineManager OnlineManagerOf(LotteryGame game) => OnlineManager.instance!;

    [Fact]
    public void Ticket_submission_answers_405_and_401_itself_at_their_exact_boundaries()
    {
        using var game = new LotteryGame();
        var lm = game.Lottery;
        game.StartUp();
        game.CompleteOffer("t-1");
        // Coins reach the manager through its balance poll, whose pauses have grown by now, hence
        // the generous limit.
        Assert.True(game.RunUntil(() => lm.coins == 250, 40));
        var daily = lm.GetEventById(lm.cachedDailyId)!;
        Assert.Equal(250, daily.ticketPrice);
        Assert.Equal(At(12, 8, 55), daily.registrationEndTime);

        // Put the server clock exactly on the end of registration.
        game.RunUntilTime(At(12, 8, 50));
        // Frames would step over the exact instant, so the clock is set directly. The offset is
        // added because the device clock equals server time plus that offset; the next line
        // confirms that the game sees the boundary itself.
        game.Test.Clock.SetUtcNow(new DateTimeOffset(daily.registrationEndTime + TimerUtility.serverTimeUtcOffset, TimeSpan.Zero));
        Assert.Equal(daily.registrationEndTime, game.Now);

        var answers = new List<StatusResponse>();
        // Other server functions use the same path, so submissions are told apart by the function
        // name in the body.
        int submissions() => game.Traffic.To("/execute-function").Count(r => r.Body.Contains("SubmitTicketFunction"));

        // One coin short is answered locally.
        lm.coins = 249;
        // The answer is read without running a frame, so the refusal has to come within
        // StartRoutine itself.
        lm.StartRoutine(lm.SubmitTicket([1, 2, 3, 4, 5, 6], answers.Add));
        Assert.Equal((401, "Not enough coins."), (answers[^1].code, answers[^1].message));

        // Coins equal to the price are enough, and the last instant of registration is still open.
        lm.coins = 250;
        var submit = lm.StartRoutine(lm.SubmitTicket([1, 2, 3, 4, 5, 6], answers.Add));
        // Sent before any frame could move the clock past the boundary. A count of one also shows
        // that the attempt one coin short sent nothing.
        Assert.Equal(1, submissions());

        // One tick later registration has ended.
        game.Test.Clock.Advance(TimeSpan.FromTicks(1));
        // Uses different numbers, so if this late attempt were registered, the ticket check at the
        // end would show it. The first submission is still under way.
        lm.StartRoutine(lm.SubmitTicket([7, 8, 9, 10, 11, 12], answers.Add));
        Assert.Equal((405, "Registration time ended."), (answers[^1].code, answers[^1].message));

        Assert.True(game.RunUntil(() => submit.IsDone, 20));
        Assert.Equal(200, answers[^1].code);
        // The 401, the 405 and the 200, in order of arrival: the accepted submission was started
        // second but is answered last.
        Assert.Equal(3, answers.Count);
        Assert.Equal(0, lm.coins);
        // One submission registers the numbers for the daily and the weekly draw.
        Assert.Equal([daily.id, lm.cachedWeeklyId], lm.allTickets.Select(t => t.lotteryId).Order());
        Assert.All(lm.allTickets, t => Assert.Equal(TicketStatus.Current, t.status));
        Assert.All(lm.allTickets, t => Assert.Equal([1, 2, 3, 4, 5, 6], t.numbers));
        Assert.Equal(1, submissions());
    }
}
