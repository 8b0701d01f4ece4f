namespace Zelq.Server.Storage;

/// <summary>An offer of the offerwall and the coins its completion credits.</summary>
public sealed record OfferRecord(string Id, string Name, string Description, long Coins, bool Repeatable);
