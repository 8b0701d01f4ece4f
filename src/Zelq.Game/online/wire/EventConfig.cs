namespace Zelq.Game.Online.Wire;

/// <summary>How the backend creates the events of one type of one application.</summary>
public sealed class EventConfig
{
    public string? appId;
    public string? type;
    public EventConfigExtra? extra;
    public EventRegistration? registrationRange;
    public EventSchedule? schedule;
}
