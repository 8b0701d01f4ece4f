namespace Zelq.Server.Api.Wire;

/// <summary>A payout of <see cref="Amount"/> vouchers through <see cref="Option"/>.</summary>
internal sealed record DynamicPayoutRequestBody
{
    public required PayoutIdBody Option { get; init; }
    public required double Amount { get; init; }
}
