/*
 * Checks which reminders the game itself schedules on a pause: one two days ahead, and one for
 * each current draw the player holds tickets for. The constructor builds the managers involved,
 * waits until localization has loaded and only then reads the time on which the draws are based.
 * Tests add draws straight to the lottery manager's internal lists, let the game run for just over
 * a second, pause it and read the scheduler's pending list.
 */
using System.Globalization;
using Zelq.Engine;
using Zelq.Game.Core;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Device;
using Zelq.Game.Localization;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Notifications;
using Zelq.Testing;

namespace Zelq.Game.Tests.Device;

public sealed class ReminderTests : IDisposable
{
    private const string TwoDays = "We miss you!";
    private const string Daily = "The daily draw is done!";
    private const string Weekly = "The weekly draw is done!";

    private readonly string emptyPath = Directory.CreateTempSubdirectory("zelq-nopath-").FullName;
    private readonly TestHost t = new();
    private readonly DesktopNotificationScheduler scheduler;
    private readonly LotteryManager lottery;
    private readonly DateTime now;

    public ReminderTests()
    {
        // With UTC as the local zone, fire times can be compared directly with the UTC times of
        // the events.
        t.Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        scheduler = new DesktopNotificationScheduler(t.Clock, searchPath: emptyPath);
        PlatformSdks.Current.Notifications = scheduler;
        var managers = t.Host.SceneRoot;
        managers.AddChild(new Node("CsvLoadingManager")).AddComponent<CsvLoadingManager>();
        // A fixed culture, because reminders are recognised by their English titles.
        managers.AddChild(new Node("LocalizationManager"))
            .AddComponent(new LocalizationManager { deviceCulture = () => CultureInfo.GetCultureInfo("en-US") });
        lottery = managers.AddChild(new Node("LotteryManager")).AddComponent<LotteryManager>();
        managers.AddChild(new Node("LocalNotificationsManager")).AddComponent<LocalNotificationsManager>();
        managers.AddChild(new Node("RuntimeValues")).AddComponent<RuntimeValues>();
        // Reminder texts come from localization, so a pause before it has loaded would not give
        // the expected titles.
        Assert.True(t.StepUntil(() => LocalizationManager.instance!.localizationManagerLoaded, maxGameSeconds: 5));
        // Read after the wait above, which moves the game clock forward.
        now = TimerUtility.CurrentTime;
    }

    public void Dispose()
    {
        t.Dispose();
        scheduler.Dispose();
        Directory.Delete(emptyPath);
    }

    /// <summary>
    /// Adds a draw whose registration is already open. With the default 30 minutes it opened 60
    /// minutes ago, closes in 28 and the draw is in 30.
    /// </summary>
    private LotteryEvent AddEvent(string id, LotteryType type, bool current, int tickets, double drawInMinutes = 30)
    {
        var e = new LotteryEvent([])
        {
            id = id, type = type,
            eventStartTime = now.AddMinutes(drawInMinutes),
            registrationStartTime = now.AddMinutes(-60),
            registrationEndTime = now.AddMinutes(drawInMinutes - 2),
        };
        (current ? lottery.currentEventsInternal : lottery.futureEventsInternal).Add(e);
        for (int i = 0; i < tickets; i++)
            lottery.allTicketsInternal.Add(new LotteryTicket { id = $"{id}-t{i}", lotteryId = id, numbers = [1, 2, 3, 4, 5, 6] });
        // The cached id is set for future draws too, so in the tests only the list an event sits
        // in tells current from future.
        if (type == LotteryType.Daily) lottery.cachedDailyId = id;
        else lottery.cachedWeeklyId = id;
        return e;
    }

    private void PauseAfterRegistration()
    {
        // The reminders are not in place during the first second of play, as the last test shows;
        // a shorter step would leave nothing to schedule.
        t.Step(1.1);
        t.Host.SetPaused(true);
    }

    [Fact]
    public void The_two_day_reminder_lies_two_days_after_the_last_pause_and_is_never_doubled()
    {
        PauseAfterRegistration();
        var first = Assert.Single(scheduler.Pending);
        Assert.Equal((TwoDays, "Your lucky numbers miss you! Drop by and grab a ticket for the next draw."), (first.Title, first.Text));
        // Pausing does not move the clock, so the present time is still the moment of the pause.
        Assert.Equal(TimerUtility.ConvertToDateTime(TimerUtility.CurrentTs).AddDays(2), first.FireTime);

        t.Host.SetPaused(false);
        t.Step(3600);
        t.Host.SetPaused(true);

        // A single entry proves that the second pause replaced the first reminder; it fires an
        // hour later because the player was active for another hour.
        var second = Assert.Single(scheduler.Pending);
        Assert.Equal(first.FireTime.AddSeconds(3600), second.FireTime, TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// In the first row both draws are current but have no tickets; in the last the daily draw has
    /// a ticket but is still in the future. Neither condition is enough alone.
    /// </summary>
    public static TheoryData<bool, int, bool, int, string[]> DrawCases => new()
    {
        // daily current, daily tickets, weekly current, weekly tickets -> titles scheduled
        { true, 0, true, 0, [TwoDays] },
        { true, 1, false, 0, [TwoDays, Daily] },
        { true, 2, true, 1, [TwoDays, Daily, Weekly] },
        { false, 1, true, 1, [TwoDays, Weekly] },
    };

    [Theory, MemberData(nameof(DrawCases))]
    public void A_draw_reminder_is_left_only_for_current_draws_the_player_has_tickets_for(
        bool dailyCurrent, int dailyTickets, bool weeklyCurrent, int weeklyTickets, string[] expected)
    {
        var daily = AddEvent("d1", LotteryType.Daily, dailyCurrent, dailyTickets);
        AddEvent("w1", LotteryType.Weekly, weeklyCurrent, weeklyTickets, drawInMinutes: 600);

        PauseAfterRegistration();

        // Both sides are sorted because the order of scheduling does not matter.
        Assert.Equal(expected.Order(), scheduler.Pending.Select(n => n.Title).Order());
        if (expected.Contains(Daily))
        {
            var reminder = scheduler.Pending.Single(n => n.Title == Daily);
            // The reminder waits for the draw time plus the event padding.
            Assert.Equal(daily.eventStartTime + LotteryEvent.padding, reminder.FireTime, TimeSpan.FromSeconds(1));
        }
    }

    [Fact]
    public void A_pause_in_the_first_second_leaves_no_reminders()
    {
        // A current draw with a ticket would earn a reminder after the first second, so the empty
        // list below is due to the early pause.
        AddEvent("d1", LotteryType.Daily, current: true, tickets: 1);
        t.Host.SetPaused(true);
        Assert.Empty(scheduler.Pending);
    }
}
