using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Game.Monetization;
using Zelq.Game.Platform;

namespace Zelq.Game.Tutorial;

/// <summary>What the lottery tutorial reports: a step shown, a step moved on by the player.</summary>
public static class TutorialTracking
{
    /// <summary>The name a step is reported under when shown; the steps without one report nothing.</summary>
    public static string? ScreenName(LotteryTutorialStepType step) => step switch
    {
        LotteryTutorialStepType.Step_1_Welcome => "step_1_welcome1",
        LotteryTutorialStepType.Step_2_Intro => "step_2_welcome2",
        LotteryTutorialStepType.Step_3_1_TicketsCostCoins => "step_3_welcome3",
        LotteryTutorialStepType.Step_3_2_GetCoins => "step_4_welcome4_get_coins",
        LotteryTutorialStepType.Step_3_3_NotEnoughCoins => "not_enough_coins",
        LotteryTutorialStepType.Step_7_MainScreen => "step_8_click_submittTicket_success",
        LotteryTutorialStepType.Step_8_Jackpots => "step_10_welcome5",
        LotteryTutorialStepType.Step_9_Payout => "step_11_welcome6",
        _ => null,
    };

    /// <summary>The element a step's move-on is reported with; the steps without one report nothing.</summary>
    public static string? ClickElement(LotteryTutorialStepType step) => step switch
    {
        LotteryTutorialStepType.Step_4_Tickets => "tickets",
        LotteryTutorialStepType.Step_5_BuyTicket => "BuyTicket",
        LotteryTutorialStepType.Step_6_ChooseNumbers => "SubmitTicket",
        LotteryTutorialStepType.Step_7_MainScreen => "lottery",
        _ => null,
    };

    /// <summary>Waits for the tracking manager to be ready, then reports the step as shown.</summary>
    public static IEnumerator ReportShown(LotteryTutorialStepType step)
    {
        var name = ScreenName(step);
        if (name == null) yield break;
        yield return new WaitUntil(() => TrackingManager.instance is { isInitialized: true });
        TrackingManager.instance!.SendSdkEvent(new AttributionEvent("user_screen_show",
            new Dictionary<string, string> { ["screen_name"] = name }));
    }

    public static void ReportClick(LotteryTutorialStepType step)
    {
        var element = ClickElement(step);
        if (element == null) return;
        TrackingManager.instance?.SendSdkEvent(new AttributionEvent("user_button_click",
            new Dictionary<string, string> { ["element_id"] = element }));
    }
}
