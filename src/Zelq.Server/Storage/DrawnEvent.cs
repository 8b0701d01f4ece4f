namespace Zelq.Server.Storage;

/// <summary>A settled draw: its event, type, draw time (UTC) and numbers in draw order.</summary>
public sealed record DrawnEvent(string EventId, string Type, DateTime EventStart, int[] Numbers);
