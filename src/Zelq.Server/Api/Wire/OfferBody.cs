namespace Zelq.Server.Api.Wire;

/// <summary>An offer of the offerwall as its list shows it to one player.</summary>
internal sealed record OfferBody(string Id, string Name, string Description, long Coins, bool Repeatable, bool Completed);
