/*
 * Carries the draw record from the server's JSON to the checks; names are matched
 * case-sensitively, so renaming a property here would leave it at its default.
 */
namespace Zelq.Game.Fairness;

/// <summary>The published record of one draw; members not known yet are null.</summary>
public sealed record FairDraw
{
    public string eventId { get; init; } = "";
    public string? commitment { get; init; }
    public int numberPoolSize { get; init; }
    public int pickCount { get; init; }
    /// <summary>
    /// Kept as text; CheckBeacon parses it, and fails if it cannot.
    /// </summary>
    public string registrationEnd { get; init; } = "";
    public long? ticketCount { get; init; }
    public string? ticketsRoot { get; init; }
    public FairBeacon? beacon { get; init; }
    public string? seed { get; init; }
    public int[]? numbers { get; init; }
    public long prizePool { get; init; }
    public List<FairShare> shares { get; init; } = [];
    public List<FairTier>? tiers { get; init; }
    public bool verifiable { get; init; }
}
