namespace Zelq.Game.Platform;

/// <summary>The backend's answer to a completed offer: coins credited and the balance after them.</summary>
public sealed record OfferCompletion(long Credited, long Coins, bool Duplicate);
