namespace Zelq.Game.Online.Wire;

/// <summary>Creates the configuration of its application and type, or replaces the one there is.</summary>
public sealed class CreateConfigRequest : OnlineRequestCommon
{
    public string? appId;
    public string? type;
    public EventConfigExtra? extra;
    public EventRegistration? registrationRange;
    public EventSchedule? schedule;
}
