namespace Zelq.Server.Api.Wire;

/// <summary>Coins credited by the completion and the player's coin balance after it.</summary>
internal sealed record OfferCompletionResponse(long Credited, long Coins, bool Duplicate);
