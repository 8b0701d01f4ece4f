namespace Zelq.Game.Lottery;

/// <summary>What the buy button of the picking popup does now: refuse with a message, or buy.</summary>
public sealed record PurchaseCheck(PurchaseOutcome outcome, string? messageKey = null, object? argument = null)
{
    public static readonly PurchaseCheck Buy = new(PurchaseOutcome.Purchase);
}
