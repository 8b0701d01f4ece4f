/*
 * Assembles the drawing screen under the given window once and returns the component that runs it.
 * The clip fills the window and carries the number slots, while the countdown, jackpots and mascot
 * share one overlay, so the show can swap the two by toggling two views. The clip, both buttons
 * and both bursts start inactive, and DrawingScreenUI or RevealAnimationCamera gets references to
 * them. Slot places come from the same DrawVideoView.TraySlot that draws the tray, which keeps
 * numbers and rolling balls aligned.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Core.Model;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>
/// Builds the drawing screen: the countdown card with the jackpots, the draw animation with the
/// six number slots over its tray, the skip and check-tickets buttons, and the bursts.
/// </summary>
public static class DrawingScreenBuilder
{
    /// <summary>Per slot, seconds after the reveal start at which it appears.</summary>
    public static readonly float[] RevealDelays = [0f, 1.2f, 2.4f, 3.6f, 4.8f, 6f];

    private static readonly PanelPicture weeklyCard = new(Color.Hex("#3A1C74"), Color.Hex("#2A1458"));
    private static readonly PanelPicture dailyCard = new(Theme.Card, Theme.CardRaised);

    /// <summary>
    /// The window needs its final size before this call, because slots, buttons and the regular
    /// burst are placed from its width and height only here. Without a checkPopup the check button
    /// gets no click handler; without a host the popup still opens, but nobody is told.
    /// </summary>
    public static DrawingScreenUI Build(RectView window, LotteryCheckTicketsPopup? checkPopup, CheckTicketsHostBehaviour? host)
    {
        var video = window.AddChild(new DrawVideoView());
        video.Stretch();
        var slots = new List<TextView>();
        // Starts at 0,0 because slots are placed inside the clip, which is stretched over the
        // window. At 1080 by 1920, slot 0 has pitch 1080 / 6.6 = 163.6, centre x 130.9, y 1536 and
        // radius 68.7.
        var rect = new RectF(0, 0, window.Width, window.Height);
        // The slot count must equal the count of published numbers: SetWinningNumbers ignores a
        // list of another length, leaving slots empty and balls blank.
        for (int i = 0; i < 6; i++)
        {
            var (c, r) = DrawVideoView.TraySlot(rect, i);
            var ball = LotteryLook.Ball(video, "Slot" + (i + 1), r * 2);
            ball.Place(c.X - r, c.Y - r, r * 2, r * 2);
            // Invisible but active; WaitAndShowNumber later fades the ball in, reaching it through
            // the parent of its number text.
            ball.Alpha = 0;
            slots.Add(ball.NumberText);
        }
        // StartExtraction activates the clip, and the slots inside it, once the result is final;
        // ResetVideoPlayer hides it again.
        video.SetActive(false);

        var overlay = window.AddChild(new RectView("HostOverlay"));
        overlay.Stretch();
        var card = Widgets.Card(overlay, "CountdownCard");
        card.Place(48, 60, 984, 620);
        var timer = card.AddChild(new RectView("Timer"));
        timer.Stretch();
        var headline = Widgets.Label(timer, "Headline", "", Theme.HeadingSize, Theme.Gold, bold: true);
        headline.Place(40, 40, 904, 80);
        var (hours, minutes, seconds) = Widgets.Countdown(timer, 240, 200, "0");
        var next = Widgets.Label(timer, "NextDraw", "", Theme.BodySize, Theme.TextSoft);
        next.Place(40, 420, 904, 70);
        var id = Widgets.Label(card, "DrawId", "", Theme.TinySize, Theme.TextMuted);
        id.Place(40, 520, 904, 50);
        id.AddComponent(new ShowLotteryId { type = LotteryType.Daily, myText = id });

        var jackpots = Widgets.Card(overlay, "Jackpots");
        jackpots.Place(48, 730, 984, 360);
        Widgets.LocalizedLabel(jackpots, "Title", "string_jackpots_now", Theme.BodySize, Theme.TextSoft, bold: true).Place(40, 30, 904, 60);
        JackpotRow(jackpots, "Daily", LotteryType.Daily, "string_daily_lottery", 110);
        JackpotRow(jackpots, "Weekly", LotteryType.Weekly, "string_weekly_lottery", 225);

        var mascot = overlay.AddChild(new HostCharacterView("Mascot"));
        mascot.Place(390, 1150, 300, 300);

        var skip = Widgets.SecondaryButton(window, "Skip", UiText.Get("string_skip"));
        Widgets.ButtonLabel(skip).Localize("string_skip");
        skip.Place(window.Width - 48 - 260, 40, 260, 110);
        // Shown one second into the show and hidden again ten frames before the reveal.
        // DrawingScreenUI attaches the click handler in OnEnable.
        skip.SetActive(false);

        var check = Widgets.PrimaryButton(window, "CheckTickets", UiText.Get("string_check_tickets"));
        Widgets.ButtonLabel(check).Localize("string_check_tickets");
        check.Place(140, window.Height - 170, window.Width - 280, 140);
        check.SetActive(false);
        if (checkPopup != null)
            check.Clicked += () =>
            {
                checkPopup.OpenPopup();
                host?.OnPopupOpen();
            };

        var regular = window.AddChild(new BurstView("RegularBurst", 1f));
        // Covers the bottom 38% of the window, around the tray, whose centre line is at 80% of the
        // height.
        regular.Place(40, window.Height * 0.62f, window.Width - 80, window.Height * 0.38f);
        regular.SetActive(false);
        var big = window.AddChild(new BurstView("BigBurst", 2.4f) { Duration = 2.6f });
        big.Stretch();
        big.SetActive(false);
        window.AddComponent(new RevealAnimationCamera { regularBurst = regular, bigBurst = big });

        var visuals = window.AddComponent(new ExtractionPanelVisuals
        {
            imagesAndSprites = [new ImageAndSprites(card, dailyCard, weeklyCard)],
            texts = [headline],
            textColorDaily = Theme.Gold,
            textColorWeekly = Color.Hex("#D9B8FF"),
        });
        // The initializer sets the fields before the component is attached, so OnEnable finds
        // skipButton to subscribe to. The same delays time slot fades and ball landings: with the
        // reveal at 33 s, the second ball lands at 34.2 s as its slot starts fading in.
        return window.AddComponent(new DrawingScreenUI
        {
            hostOverlay = overlay,
            visuals = visuals,
            winningNumbersTxt = slots,
            timerCounter = timer,
            hoursLeft = hours,
            minutesLeft = minutes,
            secondsLeft = seconds,
            timerLabel = headline,
            nextDrawingIn = next,
            videoPlayer = video,
            skipButton = skip,
            waitTimeForEachNumber = RevealDelays.ToList(),
            checkTicketsBtn = check,
        });
    }

    /// <summary>
    /// Columns share the row's 904 width: label 0–480, value 480–780, button 820–904. The value
    /// shows the waiting text until ShowLotteryDetails, which receives the view, replaces it.
    /// </summary>
    private static void JackpotRow(RectView card, string name, LotteryType type, string key, float top)
    {
        var row = card.AddChild(new RectView(name));
        row.Place(40, top, 904, 100);
        Widgets.LocalizedLabel(row, "Label", key, Theme.BodySize, Theme.Text, HorizontalAlignment.Left).Place(0, 0, 480, 100);
        var value = Widgets.Label(row, "Jackpot", ShowLotteryDetails.Waiting, Theme.HeadingSize, Theme.Gold, HorizontalAlignment.Right, bold: true);
        value.Place(480, 0, 300, 100);
        var info = Widgets.IconButton(row, "Info", Icons.Info, 84, Theme.ButtonSecondary);
        info.Place(820, 8, 84, 84);
        row.AddComponent(new ShowLotteryDetails { lotteryType = type, jackpotValue = value, detailsButton = info });
    }

}
