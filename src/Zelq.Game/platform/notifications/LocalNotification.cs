namespace Zelq.Game.Platform.Notifications;

/// <summary>A notification to show at <paramref name="FireTime"/> (device local time).</summary>
public sealed record LocalNotification(
    string Title,
    string Text,
    DateTime FireTime,
    string ChannelId,
    string SmallIcon = "small_icon",
    string LargeIcon = "large_icon");
