/*
 * Plays the lottery tutorial on the real main scene through TutorialGame, which supplies the save,
 * the manager and the taps. Progress lives in the profile's tutorialStep: it holds the number of
 * the step being shown, and StepCount once the tutorial is over. The tests read it beside the
 * views on screen, and also write it to jump ahead. The first test runs three games one after
 * another on the same folder, so each must save before it is disposed for the next to pick up its
 * progress. The others start at a chosen step and cover the offerwall wait, stopping the flow, and
 * the offerwall hint with the reset.
 */
using Zelq.Engine.UI;
using Zelq.Game.Tests.Ui;
using Zelq.Game.Tutorial;
using Zelq.Game.Ui;
using Zelq.Testing;
using static Zelq.Game.Tutorial.LotteryTutorialStepType;

namespace Zelq.Game.Tests.Tutorial;

public class LotteryTutorialTests
{
    [Fact]
    public void Steps_advance_in_order_by_their_buttons_and_a_restart_goes_on_where_the_player_left()
    {
        using var dir = new TempFolder("zelq-tutorial-");
        using (var g = new TutorialGame(dir))
        {
            // Nothing shows over the splash: the steps wait for the main scene.
            g.F.T.Step(1);
            Assert.False(g.Manager.canvas!.activeInHierarchy);
            g.WithMainScene();
            g.F.T.Frames(2);
            Assert.Equal([Step_1_Welcome], g.Shown());
            Assert.True(g.Manager.IsTutorialActive());
            Assert.True(g.Blocked(LotteryTutorialBuilder.TicketsPath));

            g.TapButton(Step_1_Welcome, "Next");
            Assert.Equal([Step_2_Intro], g.Shown());
            g.F.T.Frames(30);
            g.TapButton(Step_2_Intro, "Next");
            Assert.Equal([Step_3_1_TicketsCostCoins], g.Shown());
            // The third step in order has the number 2, as counting starts at zero; the saved
            // number already names the step now shown, not the one just finished.
            Assert.Equal(2, g.Profile.tutorialStep);

            // The coins step cuts out the coin balance and only shows it: a tap there does nothing.
            g.F.T.Step(1.5);
            var cutout = g.View("Step_3_1_TicketsCostCoins/Cutout");
            var coins = g.View(LotteryTutorialBuilder.CoinsPath);
            // Holding both the least and the greatest corner means that the cut-out holds the
            // whole balance.
            Assert.True(cutout.CanvasRect.Contains(coins.CanvasRect.Min) && cutout.CanvasRect.Contains(coins.CanvasRect.Max));
            Assert.True(g.Blocked(LotteryTutorialBuilder.CoinsPath));
            var card = g.View("Step_3_1_TicketsCostCoins/Card").CanvasRect;
            // Y grows downwards, so a card whose top exceeds the bottom of the balance lies below
            // it and doesn't cover what it explains.
            Assert.True(card.Top > coins.CanvasRect.Bottom);

            g.TapButton(Step_3_1_TicketsCostCoins, "Next");
            Assert.Equal(3, g.Profile.tutorialStep);
            // Writing the step directly skips the steps between. It has to come before SaveNow,
            // since the next game learns of it from the folder alone.
            g.Profile.tutorialStep = (int)Step_5_BuyTicket;
            g.F.SaveNow();
        }

        using (var g = new TutorialGame(dir).WithMainScene())
        {
            g.F.T.Frames(2);
            Assert.Equal([Step_5_BuyTicket], g.Shown());
            // No draw is open: the step says so in the middle of the screen and leaves the rest usable.
            Assert.False(g.View("Step_5_BuyTicket/Shade").activeSelf);
            Assert.Equal(UiFixture.Text("string_tutorial_buy_waiting"), ((TextView)g.View("Step_5_BuyTicket/Card/Text")).Text);
            Assert.False(g.Blocked(LotteryTutorialBuilder.TicketsPath));

            // Adding the draw to the book is followed by the update callback, which tells the
            // listeners that there is now something to buy; the half second lets the step switch
            // from its waiting form to the cut-out.
            g.OpenDaily();
            Zelq.Game.Ui.Main.LotteryMainScreenUI.NextEventUpdated.NotifyAction();
            g.F.T.Step(0.5);
            Assert.True(g.View(LotteryTutorialBuilder.BuyButtonPath).activeInHierarchy);
            Assert.True(g.View("Step_5_BuyTicket/Shade").activeSelf);
            Assert.Equal(UiFixture.Text("string_tutorial_buy_text"), ((TextView)g.View("Step_5_BuyTicket/Card/Text")).Text);
            Assert.True(g.Blocked(LotteryTutorialBuilder.TicketsPath));
            // Together with the line above, this shows that the shade is up and that its hole lies
            // over the button: one place is blocked, the other is open.
            Assert.False(g.Blocked(LotteryTutorialBuilder.BuyButtonPath));
            // The hand shows the tap on the button.
            var hand = g.View("Step_5_BuyTicket/Hand");
            Assert.True(hand.activeInHierarchy);
            Assert.Equal(g.View(LotteryTutorialBuilder.BuyButtonPath).CanvasRect.Center, hand.CanvasRect.Center);

            // The buy button, usable a moment after it appeared, opens the picker through the cut-out: the numbers step takes over.
            g.F.T.Step(1.2);
            g.Tap(LotteryTutorialBuilder.BuyButtonPath);
            g.F.T.Frames(2);
            Assert.Equal([Step_6_ChooseNumbers], g.Shown());
            // Nothing pressed a Next button here. Opening the picker moved the tutorial on, and
            // the new step was stored as well.
            Assert.Equal((int)Step_6_ChooseNumbers, g.Profile.tutorialStep);
            g.F.T.Step(0.5);
            // One number stands for the grid: the player has to reach the numbers through the
            // shade during this step.
            Assert.False(g.Blocked(LotteryTutorialBuilder.PickerPanelPath + "/Grid/Number7"));

            // Closing the picker ends the tutorial for good.
            g.Tap(LotteryTutorialBuilder.PickerPanelPath + "/Close");
            Assert.Empty(g.Shown());
            Assert.False(g.Manager.IsTutorialActive());
            // StepCount lies past the last step and is what marks the tutorial as finished, so the
            // third game below shows no step.
            Assert.Equal(LotteryTutorialManager.StepCount, g.Profile.tutorialStep);
            Assert.Equal(LotteryScreenType.MainScreen, g.ScreensAskedFor[^1]);
            g.F.SaveNow();
        }

        // A returning player starts on the main screen with nothing in the way.
        using (var g = new TutorialGame(dir).WithMainScene())
        {
            // A full second gives a step that wrongly wanted to appear the time to do so before
            // the checks.
            g.F.T.Step(1);
            Assert.Empty(g.Shown());
            Assert.False(g.Manager.IsTutorialActive());
            Assert.False(g.Blocked(LotteryTutorialBuilder.TicketsPath));
            Assert.Contains(LotteryScreenType.MainScreen, g.ScreensAskedFor);
            g.Tap(LotteryTutorialBuilder.TicketsPath);
            Assert.True(g.View("MainCanvas/Screens/TicketsScreen").activeInHierarchy);
        }
    }

    /// <summary>
    /// The last column shows two ways for the wait to end: shortly after new coins arrive, or after
    /// five seconds without any. The third row has 150 coins against a price of 100 from the start
    /// and still waits the full five, so it is the arrival that cuts the wait short and not a
    /// sufficient balance. The balance then picks the step: 140 covers 100 and leads to the
    /// tickets, 40 does not.
    /// </summary>
    public static TheoryData<string, int, int?, double?, LotteryTutorialStepType, double> Offerwall => new()
    {
        // daily draw, coins before, coins after, seconds until they arrive, next step, seconds the wait lasts
        { "price 100", 40, 140, 2.5, Step_4_Tickets, 3 },
        { "price 100", 40, null, null, Step_3_3_NotEnoughCoins, 5 },
        { "price 100", 150, null, null, Step_4_Tickets, 5 },
        // Without a daily draw to go by a ticket is taken to cost 10000 coins.
        { "none", 5000, null, null, Step_3_3_NotEnoughCoins, 5 },
        { "none", 5000, 12000, 1.5, Step_4_Tickets, 2 },
    };

    [Theory]
    [MemberData(nameof(Offerwall))]
    public void Getting_coins_opens_the_offerwall_waits_behind_the_wait_popup_and_the_balance_decides_the_next_step(
        string daily, int before, int? after, double? arrivesIn, LotteryTutorialStepType next, double waitSeconds)
    {
        using var g = new TutorialGame(startAtStep: (int)Step_3_2_GetCoins).WithMainScene();
        var offerwall = g.Host.PersistentRoot.AddChild(new Zelq.Engine.Node("Offerwall")).AddComponent<CountingOfferwall>();
        // OpenDaily marks the book loaded itself; without a draw that has to be done here.
        if (daily != "none") g.OpenDaily(price: 100);
        else g.F.MarkLoaded();
        g.F.Book.coins = before;
        g.F.T.Step(1);
        Assert.Equal([Step_3_2_GetCoins], g.Shown());

        g.TapButton(Step_3_2_GetCoins, "GetCoins");
        // The second tap falls where the button was while the wait is already running, and must
        // not ask for the offerwall again.
        g.TapButton(Step_3_2_GetCoins, "GetCoins");
        Assert.Equal(1, offerwall.requests);
        Assert.NotNull(g.F.OnTop.blockingPopupScriptRef);
        Assert.Equal(UiFixture.Text("string_please_wait"), g.F.OnTop.blockingPopupScriptRef!.description!.Text);

        // The count starts two frames in instead of at zero; after that each pass adds the same
        // 0.05 seconds it hands to Frame.
        double waited = 2 * Zelq.Testing.TestHost.FrameSeconds;
        bool arrived = false;
        // The limit of ten seconds turns a step that never changes into a failed range check below
        // instead of an endless loop.
        while (g.Shown().SequenceEqual([Step_3_2_GetCoins]) && waited < 10)
        {
            g.F.T.Frame(0.05);
            waited += 0.05;
            // Rows without an arrival time never match the pattern, and the flag makes the new
            // balance be written once. With 2.5 the coins come in the first pass at or after that
            // time, and the step is due between 3 and 3.2 seconds.
            if (!arrived && arrivesIn is double t && waited >= t)
            {
                arrived = true;
                g.F.Book.coins = after!.Value;
            }
        }
        Assert.InRange(waited, waitSeconds, waitSeconds + 0.2);
        Assert.Equal([next], g.Shown());
        Assert.Equal((int)next, g.Profile.tutorialStep);
        g.F.T.Step(0.5);
        Assert.Null(g.F.OnTop.blockingPopupScriptRef);
        Assert.Equal(1, offerwall.requests);
    }

    [Fact]
    public void Once_the_flow_is_stopped_no_advance_brings_it_back_and_the_main_screen_is_asked_for()
    {
        using var g = new TutorialGame(startAtStep: (int)Step_6_ChooseNumbers).WithMainScene();
        g.F.T.Frames(2);
        Assert.Equal([Step_6_ChooseNumbers], g.Shown());
        // The list has been recording since the game was built, and the exact comparison below
        // should see just what stopping asks for.
        g.ScreensAskedFor.Clear();

        g.Manager.StopTutorialFlow();
        // The first argument is the step to go to and the second the one being left. The call
        // would normally show step 7, but the flow has been stopped.
        g.Manager.AdvanceTutorialStep((int)Step_7_MainScreen, (int)Step_6_ChooseNumbers);
        Assert.Equal(LotteryTutorialManager.StepCount, g.Profile.tutorialStep);
        Assert.Empty(g.Shown());
        // A single entry also shows that the ignored advance did not ask for the screen a second
        // time.
        Assert.Equal([LotteryScreenType.MainScreen], g.ScreensAskedFor);

        // Past the last step the tutorial ends the same way; a step's views elsewhere come and go with it.
        var elsewhere = g.Main.AddChild(new RectView("PayoutHint"));
        elsewhere.SetActive(false);
        // In spite of its name, the list also brings a view up: the hint starts inactive, is shown
        // with its step and is hidden when the step ends.
        g.Step(Step_9_Payout).viewsToHide.Add(elsewhere);
        // Moving the saved step back from StepCount reopens the stopped flow, and the advance that
        // follows takes effect again.
        g.Profile.tutorialStep = (int)Step_9_Payout;
        g.Manager.AdvanceTutorialStep((int)Step_9_Payout, (int)Step_8_Jackpots);
        Assert.Equal([Step_9_Payout], g.Shown());
        Assert.True(elsewhere.activeSelf);
        g.F.T.Step(1);
        g.TapButton(Step_9_Payout, "Next");
        Assert.Empty(g.Shown());
        Assert.False(elsewhere.activeSelf);
        Assert.Equal(LotteryTutorialManager.StepCount, g.Profile.tutorialStep);
        Assert.Equal(LotteryScreenType.MainScreen, g.ScreensAskedFor[^1]);
    }

    [Fact]
    public void The_offerwall_hint_shows_on_the_first_shortage_and_a_developer_reset_starts_over()
    {
        using var g = new TutorialGame(startAtStep: LotteryTutorialManager.StepCount).WithMainScene();
        g.Profile.offerwallTutorial = true;
        g.F.T.Frames(2);
        var hint = g.View(LotteryTutorialBuilder.OfferwallHintName);
        // The flag set above doesn't bring the hint up by itself; it appears after the shortage
        // callback below.
        Assert.False(hint.activeInHierarchy);

        Zelq.Game.Lottery.PickupNumbersPopup.DisplayOfferwallContextualTutorial.NotifyAction();
        g.F.T.Step(1);
        Assert.True(hint.activeInHierarchy);
        Assert.True(g.Blocked(LotteryTutorialBuilder.TicketsPath));
        g.Tap(LotteryTutorialBuilder.OfferwallHintName + "/Card/GetCoins");
        Assert.False(hint.activeInHierarchy);
        Assert.Equal(LotteryScreenType.GetCoins, g.ScreensAskedFor[^1]);

        LotteryTutorialManager.ResetTutorialRequest.NotifyAction();
        // The save went in as finished, so the step falls from StepCount to zero and the tutorial
        // counts as active again.
        Assert.Equal(0, g.Profile.tutorialStep);
        Assert.False(g.Profile.offerwallTutorial);
        Assert.True(g.Manager.IsTutorialActive());
    }
}
