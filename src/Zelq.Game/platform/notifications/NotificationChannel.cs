namespace Zelq.Game.Platform.Notifications;

/// <summary>A category of notifications; importance 3 is the scheduler's default.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance = 3);
