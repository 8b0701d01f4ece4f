namespace Zelq.Server.Api.Wire;

/// <summary>What the offer page's form posts: the link's token, the offer and the page's own transaction id.</summary>
internal sealed record OfferPageForm(string Token, string OfferId, string Transaction, string? Complete);
