namespace Zelq.Game.Online.Wire;

/// <summary>When events happen: a five-field cron expression within a date range (RFC 3339 texts), kept this many events ahead.</summary>
public sealed class EventSchedule
{
    public string? cron;
    public int writeAheadCount = 1;
    public string? cronRangeStart;
    public string? cronRangeEnd;
}
