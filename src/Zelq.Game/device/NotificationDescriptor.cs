namespace Zelq.Game.Device;

/// <summary>A reminder waiting for the next pause; <see cref="utcTimestamp"/> is in Unix seconds.</summary>
public sealed class NotificationDescriptor
{
    public string title = "";
    public string message = "";
    public long utcTimestamp;
    public NotificationGroup group;
}
