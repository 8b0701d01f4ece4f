namespace Zelq.Server.Storage;

/// <summary>What a player bought and won over all their tickets; <see cref="Settled"/> counts the tickets of settled draws.</summary>
public sealed record PlayerResultTotals(long TicketsBought, long CoinsSpent, long MoneyWon, long Settled);
