namespace Zelq.Game.Fairness;

/// <summary>
/// Everything a draw is checked against: the published record and ticket list, the proofs of the
/// player's own tickets, what this copy of the game saw before, and the beacon's own answer.
/// </summary>
public sealed record DrawEvidence
{
    public required FairDraw Draw { get; init; }
    public IReadOnlyList<FairTicket> Tickets { get; init; } = [];
    /// <summary>The player's own tickets as the game holds them (id and numbers), each with the proof the server gave, if any.</summary>
    public IReadOnlyList<(FairTicket Ticket, FairProof? Proof)> OwnTickets { get; init; } = [];
    /// <summary>The commitment this game recorded for the event, and when it first saw it.</summary>
    public KnownCommitment? Known { get; init; }
    /// <summary>When ticket sales opened, where the game knows it.</summary>
    public DateTimeOffset? SalesOpened { get; init; }
    /// <summary>The numbers the game showed for the draw, where it showed any.</summary>
    public IReadOnlyList<int>? ShownNumbers { get; init; }
    /// <summary>Whether the beacon could be asked (its address is known); with it, its timetable and answer.</summary>
    public bool BeaconAsked { get; init; }
    public (long Period, long GenesisTime)? BeaconInfo { get; init; }
    public string? BeaconAnswer { get; init; }
}
