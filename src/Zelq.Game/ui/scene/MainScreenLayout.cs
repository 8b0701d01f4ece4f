/*
 * Lays out the four cards of the main screen and connects them to its logic. Build creates one
 * LotteryMainScreenUI and passes it to the daily, weekly and show cards, which store in it the
 * views it will write to. The jackpot card stands apart: its text belongs to a JackpotLabel of its
 * own. Positions are fixed units within the window; the jackpot, daily and weekly cards follow
 * each other with gaps of 40.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;
using Zelq.Game.Ui.Main;

namespace Zelq.Game.Ui.Scene;

/// <summary>The main lottery screen: the jackpot, the daily countdown with its draw time, and the weekly countdown.</summary>
public static class MainScreenLayout
{
    /// <summary>Fills the window; returns the info button, whose panel goes above the bars.</summary>
    public static ButtonView Build(RectView window)
    {
        var screen = new LotteryMainScreenUI();
        var info = JackpotCard(window);
        DailyCard(window, screen);
        WeeklyCard(window, screen);
        ShowCard(window, screen);
        // Attached last, so the component finds its views set from its first callback on.
        window.AddComponent(screen);
        return info;
    }

    private static ButtonView JackpotCard(RectView window)
    {
        var card = Widgets.Card(window, "JackpotCard");
        card.Place(48, 40, 984, 380);
        Widgets.LocalizedLabel(card, "Title", "string_daily_lottery", Theme.BodySize, Theme.TextSoft, bold: true).Place(60, 36, 864, 60);
        var amount = Widgets.Label(card, "Jackpot", "–", Theme.TitleSize + 12, Theme.Gold, bold: true);
        amount.Place(60, 110, 864, 110);
        // OnEnable already paints, so amount is set before the component is attached; otherwise
        // the first Show would return without writing.
        card.AddComponent(new JackpotLabel { amount = amount });

        // Six balls in the game's colours, the lottery's signature; numbered balls of the ranges in the colour-blind friendly look.
        Color[] colours = [Theme.Warm, Theme.Gold, Theme.Money, Theme.Danger, Color.Hex("#5B8CFF"), Color.Hex("#B36BFF")];
        // Paired with colours by index; the loop runs over colours, so an added colour needs a
        // number too.
        int[] numbers = [7, 12, 23, 34, 41, 49];
        for (int i = 0; i < colours.Length; i++)
        {
            var (colour, number) = (colours[i], numbers[i]);
            var ball = Widgets.Icon(card, "Ball" + (i + 1), (r, rect, a) =>
            {
                // ColourSafe is read each time the painter runs, so a changed setting shows at the
                // next paint without a rebuild.
                if (Lottery.LotteryLook.ColourSafe) Lottery.LotteryLook.DrawNumberedBall(r, rect, a, number);
                else Icons.BallIn(r, rect, a, colour);
            });
            // Subtracting 2.5 centres the six balls: (0 - 2.5) * 124 = -310 for the first and (5 -
            // 2.5) * 124 = 310 for the last.
            ball.Anchor(new Vector2(0.5f, 0), new Vector2(96, 96), new Vector2((i - 2.5f) * 124, 290));
        }

        var info = Widgets.IconButton(card, "Info", Icons.Info, 92, Theme.ButtonSecondary);
        info.Anchor(new Vector2(1, 0), new Vector2(92, 92), new Vector2(-66, 66));
        return info;
    }


    private static void DailyCard(RectView window, LotteryMainScreenUI screen)
    {
        var card = Widgets.Card(window, "DailyCard");
        card.Place(48, 460, 984, 560);
        // Until the draws are known the card says it is on its way, rather than counting from zero.
        screen.labelTimeUntilTxt = Widgets.Label(card, "Headline", UiText.Get("string_connecting"), Theme.BodySize, Theme.TextSoft, bold: true);
        screen.labelTimeUntilTxt.Place(60, 30, 864, 70);

        (screen.hoursLeft, screen.minutesLeft, screen.secondsLeft) = Widgets.Countdown(card, 225, 210, "–");

        screen.dateOfNextDraw = Widgets.Label(card, "DrawDate", "", Theme.SmallSize, Theme.TextSoft);
        screen.dateOfNextDraw.Place(60, 410, 864, 56);
        screen.timeOfNextDraw = Widgets.Label(card, "DrawTime", "", Theme.BodySize, Theme.Gold, bold: true);
        screen.timeOfNextDraw.Place(60, 468, 864, 64);
    }

    /// <summary>While a closed draw waits for its show: when the show starts, over the jackpot card's ball row.</summary>
    private static void ShowCard(RectView window, LotteryMainScreenUI screen)
    {
        var card = Widgets.Card(window, "ShowCard", Theme.CardRaised);
        // The jackpot card starts at 40 and its balls sit at 290, so their row is at 330, the
        // middle of this card: 274 + 112 / 2.
        card.Place(84, 274, 912, 112);
        card.OutlineColor = Theme.Gold.WithAlpha(0.55f);
        Widgets.Icon(card, "Clock", Icons.Clock).Place(48, 24, 64, 64);
        var text = Widgets.Label(card, "Countdown", "", Theme.BodySize, Theme.Gold, HorizontalAlignment.Left, bold: true);
        text.Place(136, 21, 740, 70);
        screen.showCountdownTxt = text;
        screen.showCard = card;
        // Stays hidden until PrintShowCountdown has a pending show to announce.
        card.SetActive(false);
    }

    private static void WeeklyCard(RectView window, LotteryMainScreenUI screen)
    {
        var card = Widgets.Card(window, "WeeklyCard");
        card.Place(48, 1060, 984, 250);
        Widgets.Icon(card, "Clock", Icons.Clock).Place(54, 54, 84, 84);
        Widgets.LocalizedLabel(card, "Title", "string_weekly_lottery", Theme.BodySize, Theme.TextSoft, HorizontalAlignment.Left, bold: true)
            .Place(166, 40, 760, 60);
        Widgets.LocalizedLabel(card, "Closes", "string_weekly_closes_in", Theme.SmallSize, Theme.TextMuted, HorizontalAlignment.Left)
            .Place(166, 100, 760, 50);
        screen.weeklyTimerText = Widgets.Label(card, "Countdown", "", Theme.HeadingSize, Theme.Gold, HorizontalAlignment.Left, bold: true);
        screen.weeklyTimerText.Place(166, 156, 760, 70);
        // The whole card is handed over, so hiding it takes title and caption along. The weekly
        // tick shows it once the book reports the weekly draw as neither future nor previous.
        screen.weeklyTimerObject = card;
        card.SetActive(false);
    }
}
