namespace Zelq.Server.Api.Wire;

/// <summary>A payment service and the payouts it offers.</summary>
internal sealed record PayoutProviderBody(int Id, string Name, string ImagePath, string Description, IReadOnlyList<PayoutProviderBody.OptionBody> Options)
{
    /// <summary>
    /// The id has the same shape that a payout request sends back as its option, so a client can
    /// return it unchanged.
    /// </summary>
    internal sealed record OptionBody(PayoutIdBody Id, string Name, string ImagePath, ValueBody Payout, int Units, ExchangeBody Exchange);

    internal sealed record ValueBody(double Amount, string Currency);

    internal sealed record ExchangeBody(int Rate, string Currency);
}
