namespace Zelq.Server.Storage;

/// <summary>
/// What makes one event's draw checkable: its seed and commitment from the start, the ticket root from
/// the close of registration, the beacon round from the draw and the paid tiers from the settlement.
/// </summary>
public sealed record DrawProofRecord(
    long EventSeq,
    byte[] Seed,
    string Commitment,
    DateTime? ClosedAt,
    long? TicketCount,
    string? TicketsRoot,
    byte[]? TreeBlocks,
    long? BeaconRound,
    string? BeaconRandomness,
    bool BeaconUnavailable,
    string? TiersJson)
{
    public bool HasRoot => TicketsRoot is not null && TicketCount is not null;

    public bool HasBeaconOutcome => BeaconRandomness is not null || BeaconUnavailable;
}
