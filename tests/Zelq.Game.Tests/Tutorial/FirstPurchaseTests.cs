using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Input;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Economy;
using Zelq.Game.Tests.Core;
using Zelq.Game.Tutorial;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Scene;
using static Zelq.Game.Tutorial.LotteryTutorialStepType;

namespace Zelq.Game.Tests.Tutorial;

/// <summary>A first-time player led by the tutorial to the first ticket, against the real server.</summary>
public class FirstPurchaseTests
{
    [Fact]
    public void The_tutorial_leads_a_new_player_through_the_first_purchase_and_ends()
    {
        using var game = new LotteryGame();
        var tutorial = game.Host.PersistentRoot.AddChild(new Node("Tutorial")).AddComponent<LotteryTutorialManager>();
        game.StartUp();
        MainSceneBuilder.Build(game.Host);
        var profile = SaveManager.instance!.saveObject!.playerProfile;
        var popups = new List<SimplePopupBehaviour>();
        void OnOpened(BasePopup popup)
        {
            if (popup is SimplePopupBehaviour simple) popups.Add(simple);
        }
        GlobalCallbacks.PopupOpened.Register(OnOpened);

        RectView View(string path) => (RectView)(game.Host.SceneRoot.Find(path) ?? tutorial.canvas!.Find(path))!;
        bool Shown(string path) => (game.Host.SceneRoot.Find(path) ?? tutorial.canvas!.Find(path)) is { activeInHierarchy: true };
        LotteryTutorialStepType[] Steps() =>
            tutorial.lotteryTutorialSteps.Where(s => s.node.activeInHierarchy).Select(s => s.tutorialStepType).ToArray();
        // A press and a release where the player sees the view: whatever is on top there gets it.
        void Tap(RectView view)
        {
            var at = view.CanvasRect.Center;
            game.Host.Input.Inject(new InjectedInput.PointerDown(at));
            game.Test.Frame();
            game.Host.Input.Inject(new InjectedInput.PointerUp(at));
            game.Test.Frame();
        }
        void TapWhenReady(string path)
        {
            Assert.True(game.RunUntil(() => Shown(path) && View(path) is not ButtonView { Interactable: false }, 30), "not ready: " + path);
            game.Test.Step(0.5);
            Tap(View(path));
        }
        void Next(LotteryTutorialStepType step, string button = "Next")
        {
            Assert.True(game.RunUntil(() => Steps().SequenceEqual([step]), 30), $"at {string.Join(",", Steps())}, not {step}");
            TapWhenReady($"{step}/Card/{button}");
        }

        Next(Step_1_Welcome);
        Next(Step_2_Intro);
        Next(Step_3_1_TicketsCostCoins);
        // A new player has no coins: after the offerwall's wait the tutorial says so.
        var daily = game.Lottery.GetEventById(game.Lottery.cachedDailyId)!;
        Assert.Equal(0, game.Lottery.coins);
        Next(Step_3_2_GetCoins, "GetCoins");
        Assert.True(game.RunUntil(() => Steps().SequenceEqual([Step_3_3_NotEnoughCoins]), 10), string.Join(",", Steps()));
        Assert.False(game.BlockingShown);

        // An offer completed on the wall pays exactly the price; the tutorial reads the balance and goes on to the tickets.
        // By now the periodic balance read comes only every two minutes.
        Assert.False(game.RunUntil(() => false, 250));
        game.CompleteOffer("tutorial-offer");
        Assert.True(game.RunUntil(() => game.Traffic.InFlight == 0, 5));
        Assert.NotEqual(daily.ticketPrice, game.Lottery.coins);
        Next(Step_3_3_NotEnoughCoins, "GetCoins");
        Assert.True(game.RunUntil(() => Steps().SequenceEqual([Step_4_Tickets]), 10), string.Join(",", Steps()));
        Assert.Equal(daily.ticketPrice, game.Lottery.coins);
        Next(Step_4_Tickets);

        Assert.True(game.RunUntil(() => Steps().SequenceEqual([Step_5_BuyTicket]), 10));
        TapWhenReady(LotteryTutorialBuilder.BuyButtonPath);
        Assert.True(game.RunUntil(() => Steps().SequenceEqual([Step_6_ChooseNumbers]), 10), game.Report());
        foreach (int n in new[] { 4, 8, 15, 16, 23, 42 }) TapWhenReady($"{LotteryTutorialBuilder.PickerPanelPath}/Grid/Number{n}");
        TapWhenReady(LotteryTutorialBuilder.PickerPanelPath + "/Buy");

        Assert.True(game.RunUntil(() => popups.Count == 1 && !game.BlockingShown, 30), game.Report());
        Assert.Equal(LotteryFixtureText("string_ticket_submittted_success"), popups[0].description!.Text);
        Assert.Equal((int)Step_6_ChooseNumbers, profile.tutorialStep);
        game.Test.Step(1);
        // The top bar shows the balance after the purchase, paid once.
        var counters = game.Host.SceneRoot.Descendants().SelectMany(n => n.Components.OfType<Zelq.Game.Economy.CurrencyManager>()).Single();
        Assert.Equal((0, game.Lottery.coins), (game.Lottery.coins, counters.coinsAmount));
        Tap(popups[0].okAction!);

        Next(Step_7_MainScreen);
        Next(Step_8_Jackpots);
        Next(Step_9_Payout);
        game.Test.Frames(2);
        Assert.Empty(Steps());
        Assert.False(tutorial.IsTutorialActive());
        Assert.Equal(LotteryTutorialManager.StepCount, profile.tutorialStep);
        Assert.Equal([4, 8, 15, 16, 23, 42], game.Lottery.GetTicketsForEvent(daily.id).Single().numbers.Order());
        Assert.True(Shown("MainCanvas/Screens/MainScreenScreen"));
        GlobalCallbacks.PopupOpened.Unregister(OnOpened);

        // Each step with a tracked name reported its showing, and the steps around the purchase reported the
        // player's move on, right after the next step showed.
        var tracked = game.Logs.Texts.Where(t => t.Contains("user_screen_show") || t.Contains("user_button_click"))
            .Select(t => t[(t.IndexOf('=') + 1)..]).ToList();
        Assert.Equal(["step_1_welcome1", "step_2_welcome2", "step_3_welcome3", "step_4_welcome4_get_coins", "not_enough_coins",
            "tickets", "BuyTicket", "step_8_click_submittTicket_success", "SubmitTicket", "step_10_welcome5", "lottery", "step_11_welcome6"], tracked);
    }

    private static string LotteryFixtureText(string key) => Zelq.Game.Localization.LocalizationManager.instance!.GetString(key);
}
