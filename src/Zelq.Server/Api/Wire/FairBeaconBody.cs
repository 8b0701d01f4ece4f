namespace Zelq.Server.Api.Wire;

/// <summary>The beacon round a draw used; no randomness and <see cref="Unavailable"/> when it could not be had in time.</summary>
internal sealed record FairBeaconBody(long? Round, string? Randomness, bool Unavailable);
