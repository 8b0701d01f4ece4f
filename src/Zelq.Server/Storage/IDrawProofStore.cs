namespace Zelq.Server.Storage;

/// <summary>Storage of the verifiable-draw records that go with each event.</summary>
public interface IDrawProofStore
{
    Task<DrawProofRecord?> GetDrawProofAsync(long eventSeq, CancellationToken ct = default);
    /// <summary>Events with a seed whose registration is over (by <paramref name="now"/>) and whose ticket root is not stored yet.</summary>
    Task<IReadOnlyList<EventRecord>> GetEventsAwaitingRootAsync(DateTime now, CancellationToken ct = default);
    /// <summary>Marks registration closed; from then on no ticket is accepted for the event.</summary>
    Task CloseRegistrationAsync(long eventSeq, DateTime now, CancellationToken ct = default);
    /// <summary>Visits <paramref name="count"/> tickets of the event from leaf index <paramref name="startIndex"/>, by id, without holding them all.</summary>
    Task<long> ScanEventTicketsAsync(long eventSeq, long startIndex, long count, Action<EventTicket> visit, CancellationToken ct = default);
    /// <summary>Stores the root once; a root stored before stands. Only after the close.</summary>
    Task<bool> RecordTicketRootAsync(long eventSeq, long ticketCount, string ticketsRoot, byte[] treeBlocks, CancellationToken ct = default);
    /// <summary>Stores the beacon round used for the draw, with its randomness or none when it could not be had.</summary>
    Task RecordBeaconAsync(long eventSeq, long? round, string? randomness, CancellationToken ct = default);
    Task<IReadOnlyList<EventTicket>> GetEventTicketsPageAsync(long eventSeq, long afterId, int limit, CancellationToken ct = default);
    /// <summary>The ticket's leaf index (count of the event's tickets with a lower id) and numbers; null when it is not the event's.</summary>
    Task<(long LeafIndex, long PackedNumbers)?> FindEventTicketAsync(long eventSeq, long ticketId, CancellationToken ct = default);
}
