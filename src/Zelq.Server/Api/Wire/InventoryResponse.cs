/*
 * Lists the player's balances as whole numbers keyed by currency.
 */
namespace Zelq.Server.Api.Wire;

internal sealed record InventoryResponse(IReadOnlyDictionary<string, long> VirtualCurrency);
