/*
 * Asks for a vault transfer of a required amount, with an optional reason.
 */
namespace Zelq.Server.Api.Wire;

internal sealed record VaultTransferRequestBody
{
    public string? Reason { get; init; }
    public required BalanceBody Value { get; init; }
}
