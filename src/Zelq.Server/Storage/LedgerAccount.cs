namespace Zelq.Server.Storage;

/// <summary>Names of the balances a ledger row can change, and of the audit-only account.</summary>
public static class LedgerAccount
{
    public const string Coins = "coins";
    public const string Vault = "vault";
    public const string Wallet = "wallet";

    /// <summary>Changes of the linked payout address: rows that move no balance but stay in the audit trail.</summary>
    public const string PayoutLink = "payoutLink";
}
