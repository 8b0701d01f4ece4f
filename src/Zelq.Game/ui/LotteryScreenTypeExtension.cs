/*
 * Maps screens to fixed English titles; None, CheckLastDraw, Lottery and undefined numbers reach
 * the default arm and give an empty string.
 */
namespace Zelq.Game.Ui;

public static class LotteryScreenTypeExtension
{
    /// <summary>The screen's display title; empty for screens without one.</summary>
    public static string GetString(this LotteryScreenType value) => value switch
    {
        LotteryScreenType.MainScreen => "Lottery",
        LotteryScreenType.GetCoins => "Get Coins",
        LotteryScreenType.Tickets => "Tickets",
        LotteryScreenType.Winners => "Winners",
        LotteryScreenType.Club => "Club",
        _ => "",
    };
}
