/*
 * Checks that PlayFavourite, when the ad sequence calls for a video, shows the rewarded ad first
 * and submits the saved favourite only after the ad has closed. The test sets up an open daily
 * draw, coins, a picker and buttons, and catches the purchase through
 * PickupNumbersPopup.SubmitTicketEvent. That event is static, so the listener has to be removed
 * even when an assertion fails.
 */
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Lottery;
using Zelq.Game.Monetization;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Ads;

namespace Zelq.Game.Tests.Monetization;

public class PlayFavouriteAdTests
{
    [Fact]
    public void When_the_ad_sequence_asks_for_a_video_the_favourite_is_bought_after_it_and_not_before()
    {
        using var game = new MonetizationGame();
        var ads = game.Add<AdsManager>();
        game.StartUp();
        Assert.True(game.Test.StepUntil(() => ads.callbacksRegistered, 5));
        game.UseAdSequence(0);
        var book = LotteryManager.instance!;
        var now = TimerUtility.CurrentTime;
        // Registration runs from five minutes ago to five minutes ahead, so the draw accepts
        // tickets throughout the test.
        var daily = new LotteryEvent([0.8f, 0.11f, 0.06f, 0.03f])
        {
            id = "daily", type = LotteryType.Daily, ticketPrice = 10,
            registrationStartTime = now.AddMinutes(-5), registrationEndTime = now.AddMinutes(5), eventStartTime = now.AddMinutes(6),
        };
        book.currentEventsInternal.Add(daily);
        // Has to match the id of the event added above for the book to find its daily draw.
        book.cachedDailyId = daily.id;
        book.coins = 100;

        var canvas = game.Host.SceneRoot.AddChild(new CanvasView("Canvas"));
        var root = canvas.AddChild(new RectView("Picker"));
        // The picker starts hidden; the last assertion shows that the purchase went through
        // without opening it.
        root.SetActive(false);
        var picker = root.AddComponent(new PickupNumbersPopup { popupUI = root });
        var buy = canvas.AddChild(new ButtonView("Buy"));
        var play = canvas.AddComponent(new PlayFavourite { playButton = canvas.AddChild(new ButtonView("Play")), buyButton = buy, picker = picker });
        var bought = new List<int[]>();
        void OnSubmit(int[] numbers) => bought.Add(numbers);
        PickupNumbersPopup.SubmitTicketEvent.Register(OnSubmit);
        try
        {
            Assert.Equal(FavouriteSaveOutcome.Saved, FavouriteLines.Save([9, 18, 27, 36, 45, 3], "Nines"));
            game.Test.Frame();
            // Confirms the premise: if no video were due, the checks on the order of ad and
            // purchase would prove nothing.
            Assert.True(ads.ShouldWatchAdToBuyTicket());
            play.Play();
            var desktop = (DesktopAdMediation)PlatformSdks.Current.AdMediation;
            Assert.NotNull(desktop.Showing);
            Assert.Empty(bought);

            // The extra 0.1 seconds take the ad past its countdown, since Close is refused before
            // that.
            game.Test.Step(DesktopAdMediation.RewardedSeconds + 0.1);
            Assert.True(desktop.Showing!.Close());
            Assert.True(game.Test.StepUntil(() => bought.Count == 1, 5), "the favourite was not bought after the video");
            // The numbers arrive in the order they were saved, with the 3 still last.
            Assert.Equal([9, 18, 27, 36, 45, 3], bought[0]);
            Assert.False(picker.IsOpen);
        }
        finally
        {
            PickupNumbersPopup.SubmitTicketEvent.Unregister(OnSubmit);
        }
    }
}
