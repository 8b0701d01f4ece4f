using Zelq.Engine;
using Zelq.Game.Core;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Timing;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Notifications;

namespace Zelq.Game.Device;

/// <summary>
/// Reminder notifications. They are collected while the game runs and handed to the device's
/// scheduler only when the game goes to the background; coming back cancels them all, so nothing
/// fires while the player is in the game. A title identifies a reminder: the same title replaces it.
/// </summary>
public sealed class LocalNotificationsManager : PersistentSingleton<LocalNotificationsManager>
{
    public static readonly NotificationChannel Channel = new("channel_id", "Default Channel", "Generic notifications", 3);

    private sealed class Callbacks
    {
        public readonly EmptyVoidDelegate willSchedule = new();
    }

    /// <summary>Raised right before the reminders go to the scheduler; handlers add theirs then.</summary>
    public static EmptyVoidDelegate OnLocalNotificationsWillSchedule => HostLocal<Callbacks>.Value.willSchedule;

    public Dictionary<string, NotificationDescriptor> ScheduledNotifications { get; } = new();

    private INotificationScheduler? deviceScheduler;

    /// <summary>The device's scheduler, taken from the platform services when the manager registers.</summary>
    public INotificationScheduler scheduler =>
        deviceScheduler ?? throw new InvalidOperationException("The notifications manager has not registered.");

    protected override void OnAwake()
    {
        deviceScheduler = PlatformSdks.Current.Notifications;
        deviceScheduler.RegisterChannel(Channel);
        CancelAllNotifications();
    }

    public static void ScheduleLocalNotificationWithUtcTimestamp(string i_title, string i_message, long i_timestamp,
        NotificationGroup i_group = NotificationGroup.All)
    {
        var manager = instance;
        if (manager == null) return;
        if (!manager.ScheduledNotifications.TryGetValue(i_title, out var descriptor))
        {
            manager.ScheduledNotifications[i_title] = new NotificationDescriptor
            {
                title = i_title, message = i_message, utcTimestamp = i_timestamp,
            };
            return;
        }
        descriptor.title = i_title;
        descriptor.message = i_message;
        descriptor.utcTimestamp = i_timestamp;
        descriptor.group = i_group;
    }

    public static void RemoveNotification(string i_title) => instance?.ScheduledNotifications.Remove(i_title);

    public void CancelAllNotifications()
    {
        ScheduledNotifications.Clear();
        scheduler.CancelAll();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            CancelAllNotifications();
            return;
        }
        OnLocalNotificationsWillSchedule.NotifyAction();
        long now = TimerUtility.CurrentTs;
        foreach (var descriptor in ScheduledNotifications.Values.ToList())
        {
            if (descriptor.utcTimestamp <= now)
            {
                ScheduledNotifications.Remove(descriptor.title);
                continue;
            }
            var fireUtc = TimerUtility.ConvertToDateTime(descriptor.utcTimestamp);
            var fireLocal = TimeZoneInfo.ConvertTimeFromUtc(fireUtc, host.Clock.LocalTimeZone);
            scheduler.Schedule(new LocalNotification(descriptor.title, descriptor.message, fireLocal, Channel.Id));
        }
    }

    // Reminders belong to this game; none may outlive it.
    protected override void OnDestroy() => deviceScheduler?.CancelAll();
}
