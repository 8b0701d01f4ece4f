namespace Zelq.Server.Api.Wire;

/// <summary>The offerwall's notice that a player completed an offer; <see cref="TransactionId"/> makes it idempotent.</summary>
internal sealed record OfferCompletionRequest
{
    public required string UserId { get; init; }
    public required string OfferId { get; init; }
    public required string TransactionId { get; init; }
}
