namespace Zelq.Game.Platform;

/// <summary>An offer on the wall and the coins its completion credits.</summary>
public sealed record OfferwallOffer(string Id, string Name, string Description, long Coins, bool Repeatable, bool Completed);
