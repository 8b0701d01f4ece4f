namespace Zelq.Server.Storage;

/// <summary>One of a player's tickets with what the ticket lists need of its event.</summary>
public sealed record TicketListEntry(string EventId, string EventType, DateTime EventStart, bool Settled, long TicketId, int[] Numbers, long Win);
