namespace Zelq.Game.Online.Wire;

/// <summary>When registration opens and closes, as minutes before each event's draw written like "4m".</summary>
public sealed class EventRegistration
{
    public string? startTimeShift;
    public string? endTimeShift;
}
