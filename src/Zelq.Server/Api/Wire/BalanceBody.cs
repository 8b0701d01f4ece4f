namespace Zelq.Server.Api.Wire;

/// <summary>A voucher balance (or an amount to move).</summary>
internal sealed record BalanceBody
{
    public required int Amount { get; init; }
    public required string Currency { get; init; }
}
