namespace Zelq.Server.Storage;

/// <summary>Names of the balances a ledger row can change.</summary>
public static class LedgerAccount
{
    public const string Coins = "coins";
    public const string Vault = "vault";
    public const string Wallet = "wallet";
}
