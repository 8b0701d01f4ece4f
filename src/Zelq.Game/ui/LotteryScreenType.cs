namespace Zelq.Game.Ui;

/// <summary>The full-screen windows of the game; the numbers are fixed.</summary>
public enum LotteryScreenType
{
    None = 0,
    MainScreen = 1,
    /// <summary>Has no window: asking for it opens the offerwall.</summary>
    GetCoins = 2,
    Tickets = 3,
    CheckLastDraw = 4,
    /// <summary>The drawing screen.</summary>
    Lottery = 5,
    Winners = 6,
    Club = 7,
}
