namespace Zelq.Game.Tutorial;

/// <summary>
/// The steps of the lottery's first-time tutorial. A step's number is its index among the step views
/// and the profile's tutorial step while it is shown.
/// </summary>
public enum LotteryTutorialStepType
{
    Step_1_Welcome = 0,
    Step_2_Intro = 1,
    Step_3_1_TicketsCostCoins = 2,
    Step_3_2_GetCoins = 3,
    Step_3_3_NotEnoughCoins = 4,
    Step_4_Tickets = 5,
    Step_5_BuyTicket = 6,
    Step_6_ChooseNumbers = 7,
    Step_7_MainScreen = 8,
    Step_8_Jackpots = 9,
    Step_9_Payout = 10,
}
