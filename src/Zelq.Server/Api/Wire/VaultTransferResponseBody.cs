/*
 * Returns the vault and wallet balances together in one answer.
 */
namespace Zelq.Server.Api.Wire;

internal sealed record VaultTransferResponseBody(BalanceBody VaultBalance, BalanceBody WalletBalance);
