/*
 * Checks how LocalNotificationsManager turns queued reminders into platform notifications when the
 * game pauses, and withdraws them on resume. The constructor installs a desktop scheduler as the
 * current notification service and then adds the manager to the host's scene. Tests queue
 * reminders through static methods, switch the host's pause state and compare the scheduler's
 * pending list with the manager's own dictionary.
 */
using Zelq.Engine;
using Zelq.Game.Core.Timing;
using Zelq.Game.Device;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Notifications;
using Zelq.Testing;

namespace Zelq.Game.Tests.Device;

public sealed class LocalNotificationsManagerTests : IDisposable
{
    /// <summary>
    /// A fixed offset without daylight saving, so the expected local time is UTC plus two hours on
    /// whichever machine runs the test.
    /// </summary>
    private static readonly TimeZoneInfo PlusTwo = TimeZoneInfo.CreateCustomTimeZone("Test+02", TimeSpan.FromHours(2), "Test+02", "Test+02");

    private readonly string emptyPath = Directory.CreateTempSubdirectory("zelq-nopath-").FullName;
    private readonly TestHost t = new();
    private readonly DesktopNotificationScheduler scheduler;
    private readonly LocalNotificationsManager manager;

    public LocalNotificationsManagerTests()
    {
        t.Clock.SetLocalTimeZone(PlusTwo);
        scheduler = new DesktopNotificationScheduler(t.Clock, searchPath: emptyPath);
        // Must come before the manager uses notifications: the first test expects the manager's
        // channel in this very scheduler.
        PlatformSdks.Current.Notifications = scheduler;
        manager = t.Host.SceneRoot.AddChild(new Node("LocalNotificationsManager")).AddComponent<LocalNotificationsManager>();
    }

    public void Dispose()
    {
        t.Dispose();
        scheduler.Dispose();
        // The non-recursive delete throws if anything was written into the directory.
        Directory.Delete(emptyPath);
    }

    /// <summary>
    /// Counts from the game clock, so a zero span gives the present moment and a negative one the
    /// past.
    /// </summary>
    private static long In(TimeSpan span) => TimerUtility.ConvertToTimestamp(TimerUtility.CurrentTime + span);

    [Fact]
    public void Pausing_schedules_future_reminders_in_local_time_and_drops_past_ones()
    {
        Assert.Contains(LocalNotificationsManager.Channel, scheduler.Channels);
        long inOneHour = In(TimeSpan.FromHours(1));
        LocalNotificationsManager.ScheduleLocalNotificationWithUtcTimestamp("Later", "in an hour", inOneHour);
        LocalNotificationsManager.ScheduleLocalNotificationWithUtcTimestamp("Past", "too late", In(TimeSpan.FromSeconds(-1)));
        // Zero seconds ahead is dropped just like one second ago: a reminder must lie strictly in
        // the future.
        LocalNotificationsManager.ScheduleLocalNotificationWithUtcTimestamp("Now", "this second", In(TimeSpan.Zero));

        t.Host.SetPaused(true);

        var pending = Assert.Single(scheduler.Pending);
        Assert.Equal(("Later", "in an hour", "channel_id", "small_icon", "large_icon"),
            (pending.Title, pending.Text, pending.ChannelId, pending.SmallIcon, pending.LargeIcon));
        // A reminder for 12:00 UTC has to fire at 14:00 local time.
        var expectedLocal = TimerUtility.ConvertToDateTime(inOneHour).AddHours(2);
        Assert.Equal(expectedLocal, pending.FireTime);
        Assert.Equal(["Later"], manager.ScheduledNotifications.Keys);
    }

    [Fact]
    public void Handlers_add_their_reminders_right_before_scheduling_and_a_title_replaces_its_reminder()
    {
        int raised = 0;
        void AddReminder()
        {
            raised++;
            LocalNotificationsManager.ScheduleLocalNotificationWithUtcTimestamp("Come back", "v" + raised, In(TimeSpan.FromDays(2)));
        }
        LocalNotificationsManager.OnLocalNotificationsWillSchedule.Register(AddReminder);

        t.Host.SetPaused(true);
        t.Host.SetPaused(false);
        Assert.Empty(scheduler.Pending);
        Assert.Empty(manager.ScheduledNotifications);

        // Same title as the handler's reminder. The handler runs during the pause, after this
        // call, so its "v2" replaces the early copy.
        LocalNotificationsManager.ScheduleLocalNotificationWithUtcTimestamp("Come back", "early copy", In(TimeSpan.FromDays(1)));
        t.Host.SetPaused(true);

        var pending = Assert.Single(scheduler.Pending);
        Assert.Equal("v2", pending.Text);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void Resuming_cancels_everything_the_pause_scheduled_so_nothing_fires_in_the_foreground()
    {
        int fired = 0;
        scheduler.Delivered += (_, _) => Interlocked.Increment(ref fired);
        LocalNotificationsManager.ScheduleLocalNotificationWithUtcTimestamp("Soon", "in a minute", In(TimeSpan.FromMinutes(1)));
        t.Host.SetPaused(true);
        Assert.Single(scheduler.Pending);

        t.Host.SetPaused(false);
        // Runs well past the one-minute due time; a reminder left over from the pause would be
        // delivered here.
        t.Step(120);

        Assert.Empty(scheduler.Pending);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Requests_without_a_manager_are_ignored()
    {
        // Creating a second host makes it current, and as it has no manager, the static instance
        // is null.
        using var other = new TestHost();
        LocalNotificationsManager.ScheduleLocalNotificationWithUtcTimestamp("Nobody", "listens", 4_000_000_000);
        LocalNotificationsManager.RemoveNotification("Nobody");
        Assert.Null(LocalNotificationsManager.instance);
        // Back to the first host, to show that the two calls did not reach its manager either.
        t.Host.MakeCurrent();
        Assert.Empty(manager.ScheduledNotifications);
    }
}
