namespace Zelq.Game.Core.Model;

/// <summary>Bits of the lottery manager's state.</summary>
[Flags]
public enum LotteryState
{
    None = 1,
    /// <summary>Initialization has begun.</summary>
    Instantiated = 2,
    /// <summary>An initialization, a registration start or a draw is being processed.</summary>
    InProgress = 4,
    /// <summary>The book is complete and consistent.</summary>
    FullyLoaded = 8,
}
