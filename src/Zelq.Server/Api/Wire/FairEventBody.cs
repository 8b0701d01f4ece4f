namespace Zelq.Server.Api.Wire;

/// <summary>Everything needed to check one draw; what is not known yet is null.</summary>
internal sealed record FairEventBody(
    string EventId,
    string? Commitment,
    int NumberPoolSize,
    int PickCount,
    string RegistrationEnd,
    long? TicketCount,
    string? TicketsRoot,
    FairBeaconBody? Beacon,
    string? Seed,
    int[]? Numbers,
    int PrizePool,
    IReadOnlyList<FairShareBody> Shares,
    IReadOnlyList<FairTierBody>? Tiers,
    bool Verifiable);
