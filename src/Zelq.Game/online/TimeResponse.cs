namespace Zelq.Game.Online;

/// <summary>The server's current date and time as text.</summary>
public sealed class TimeResponse : OnlineResultCommon
{
    public string? time;
}
