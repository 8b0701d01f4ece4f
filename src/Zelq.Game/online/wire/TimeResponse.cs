namespace Zelq.Game.Online.Wire;

/// <summary>The server's current date and time as text.</summary>
public sealed class TimeResponse : OnlineResultCommon
{
    public string? time;
}
