namespace Zelq.Game.Platform.Notifications;

/// <summary>An incoming push message.</summary>
public sealed record PushMessage(string? From, IReadOnlyDictionary<string, string> Data);
