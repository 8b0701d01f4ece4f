namespace Zelq.Game.Platform.Notifications;

/// <summary>The device's local-notification service.</summary>
public interface INotificationScheduler
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification; returns its id.</summary>
    int Schedule(LocalNotification notification);

    /// <summary>Cancels every notification that has not fired yet.</summary>
    void CancelAll();

    /// <summary>The notifications waiting to fire.</summary>
    IReadOnlyList<LocalNotification> Pending { get; }
}
