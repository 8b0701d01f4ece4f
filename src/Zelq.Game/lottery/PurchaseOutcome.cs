namespace Zelq.Game.Lottery;

/// <summary>The outcomes of the picking popup's buy button.</summary>
public enum PurchaseOutcome
{
    /// <summary>Fewer than six numbers: a message, nothing else.</summary>
    PickMore,
    /// <summary>No lottery, or its registration is not open: a message whose OK closes the tutorial.</summary>
    NotOpen,
    /// <summary>Coins short for the first time: no message, the offerwall tutorial takes over.</summary>
    FirstTimeShortOfCoins,
    /// <summary>Coins short: a message whose OK closes the tutorial and opens the coin screen.</summary>
    ShortOfCoins,
    Purchase,
}
