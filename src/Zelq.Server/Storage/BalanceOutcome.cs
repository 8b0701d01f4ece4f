namespace Zelq.Server.Storage;

public enum BalanceOutcomeStatus
{
    Done,
    UnknownPlayer,
    InsufficientFunds,
    LimitReached,
    NotLinked,
    Duplicate,
    UnknownOffer,
    AlreadyCompleted,
    UnknownSession,
    AlreadyClaimed,
    TooEarly,
    IdempotencyConflict,
}

/// <summary>Result of a balance operation with the balances after it.</summary>
public sealed record BalanceOutcome(BalanceOutcomeStatus Status, long Coins = 0, long Vault = 0, long Wallet = 0, long Changed = 0);
