/*
 * Turns a table of step descriptions into hidden views, which LotteryTutorialManager later shows
 * one at a time. For each row, Frame makes the shade, the cutout and the hand, and Card adds the
 * text and the buttons; the offerwall hint is put together from the same two calls. A StepFocus on
 * each root holds the links between these pieces, with targets given as scene paths rather than
 * views. Button presses on a step go to its LotteryTutorialStep, which has the manager close one
 * view and open the next.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Effects;
using Zelq.Game.Lottery;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;
using Zelq.Game.Ui.Scene;
using static Zelq.Game.Tutorial.LotteryTutorialStepType;

namespace Zelq.Game.Tutorial;

/// <summary>
/// Builds the lottery tutorial's views: one per step, each a card with its text and buttons over a
/// shade that leaves open what the step is about, and the offerwall hint. They sit on their own layer
/// above the main scene and below the popups, so that messages and the wait popup stay usable.
/// </summary>
public static class LotteryTutorialBuilder
{
    public const string CanvasName = "TutorialCanvas";
    public const int CanvasSortOrder = 10;
    public const string OfferwallHintName = "OfferwallHint";

    // Paths of what the steps point at, from the scene root.
    public const string CoinsPath = MainSceneBuilder.CanvasName + "/TopBar/Coins";
    public const string MoneyPath = MainSceneBuilder.CanvasName + "/TopBar/Money";
    public const string GetCoinsPath = MainSceneBuilder.CanvasName + "/Menu/GetCoins";
    public const string TicketsPath = MainSceneBuilder.CanvasName + "/Menu/Tickets";
    public const string MainWindowPath = MainSceneBuilder.CanvasName + "/Screens/MainScreenScreen";
    public const string BuyButtonPath = MainWindowPath + "/BuyTicket/BuyTicketButton";
    public const string DailyCardPath = MainWindowPath + "/DailyCard";
    public const string JackpotCardPath = MainWindowPath + "/JackpotCard";
    /// <summary>
    /// Besides leading to what the number-choosing step points at, this path is what the buy step
    /// polls to see whether the picker is open. If it no longer matches the scene, the buy step
    /// cannot finish by itself.
    /// </summary>
    public const string PickerPath = MainSceneBuilder.CanvasName + "/" + LotteryScene.LayerName + "/" + PickNumbersPopupBuilder.RootName;
    public const string PickerPanelPath = PickerPath + "/Panel";
    public const string PickerRandomPath = PickerPanelPath + "/Random";

    private const float CardWidth = 960f;

    /// <summary>
    /// What a press means is settled by the function each caller passes to Card: Next moves a step
    /// on, but in the offerwall hint it just closes the hint.
    /// </summary>
    private enum Does { Next, Skip, GetCoins }

    private sealed record Button(string Name, string Key, Does Does, bool Primary = true);

    /// <summary>
    /// Without a Target the shade has no hole and no hand is made, whatever PassThrough says. Null
    /// Buttons means a card with none, so the step then needs another way to move on.
    /// </summary>
    private sealed record Step(
        LotteryTutorialStepType Type, string? Title, string Text, string? Target = null, bool PassThrough = false,
        Button[]? Buttons = null, string? Waiting = null, string? HandAt = null,
        CardPlacement Placement = CardPlacement.NearTarget, bool CardWhileWaiting = true, bool Compact = false);

    /// <summary>
    /// Rows can share this record, since Card makes a new button view for each use.
    /// </summary>
    private static readonly Button Next = new("Next", "string_tutorial_next", Does.Next);

    /// <summary>
    /// A row's position must equal the numeric value of its Type: the manager finds views by that
    /// index, and AdvanceStep goes to the value plus one. Step_3_2_GetCoins has no Next, because
    /// its button leads to the tickets step or the not-enough-coins step, depending on the balance.
    /// Step_6_ChooseNumbers has neither buttons nor advanceWhen, so it moves on only when other
    /// code calls for it, for instance through ILotteryTutorial.AdvanceStep.
    /// </summary>
    private static readonly Step[] Steps =
    [
        new(Step_1_Welcome, "string_tutorial_welcome_title", "string_tutorial_welcome_text",
            Buttons: [new("Skip", "string_tutorial_skip", Does.Skip, Primary: false), new("Next", "string_tutorial_lets_go", Does.Next)],
            Placement: CardPlacement.Center),
        new(Step_2_Intro, "string_tutorial_intro_title", "string_tutorial_intro_text", Buttons: [Next], Placement: CardPlacement.Center),
        new(Step_3_1_TicketsCostCoins, null, "string_tutorial_coins_text", CoinsPath, Buttons: [Next]),
        new(Step_3_2_GetCoins, null, "string_tutorial_get_coins_text", GetCoinsPath,
            Buttons: [new("GetCoins", "string_tutorial_get_coins", Does.GetCoins)]),
        new(Step_3_3_NotEnoughCoins, "string_tutorial_not_enough_title", "string_tutorial_not_enough_text",
            Buttons: [new("Later", "string_tutorial_later", Does.Next, Primary: false), new("GetCoins", "string_tutorial_get_coins", Does.GetCoins)],
            Placement: CardPlacement.Center),
        new(Step_4_Tickets, null, "string_tutorial_tickets_text", TicketsPath, Buttons: [Next]),
        new(Step_5_BuyTicket, null, "string_tutorial_buy_text", BuyButtonPath, PassThrough: true,
            Waiting: "string_tutorial_buy_waiting"),
        new(Step_6_ChooseNumbers, null, "string_tutorial_choose_text", PickerPanelPath, PassThrough: true,
            HandAt: PickerRandomPath, Placement: CardPlacement.Top, CardWhileWaiting: false, Compact: true),
        new(Step_7_MainScreen, "string_tutorial_countdown_title", "string_tutorial_countdown_text", DailyCardPath,
            Buttons: [new("Next", "string_tutorial_got_it", Does.Next)]),
        new(Step_8_Jackpots, null, "string_tutorial_jackpot_text", JackpotCardPath, Buttons: [Next]),
        new(Step_9_Payout, null, "string_tutorial_payout_text", MoneyPath,
            Buttons: [new("Next", "string_tutorial_finish", Does.Next)]),
    ];

    /// <summary>Builds the views under the manager's node and hands them to it.</summary>
    public static CanvasView Build(LotteryTutorialManager manager)
    {
        var canvas = manager.node.AddChild(new CanvasView(CanvasName, CanvasLayer.Ordinary, CanvasSortOrder));
        // The manager's LateUpdate turns the layer on while the main scene is showing and off
        // otherwise.
        canvas.SetActive(false);
        manager.canvas = canvas;
        // Entry i has to be step i; entries left from before would shift the new ones.
        manager.lotteryTutorialSteps.Clear();
        foreach (var step in Steps)
            manager.lotteryTutorialSteps.Add(BuildStep(canvas, step));
        manager.offerwallContextualTutorial = BuildOfferwallHint(canvas);
        return canvas;
    }

    /// <summary>
    /// The order of the calls matters: Frame attaches the focus whose view Card builds on, and the
    /// step component must exist before the button handlers capture it.
    /// </summary>
    private static LotteryTutorialStep BuildStep(CanvasView canvas, Step s)
    {
        var (root, focus) = Frame(canvas, s.Type.ToString(), s.Target, s.PassThrough);
        focus.handTargetPath = s.HandAt;
        focus.placement = s.Placement;
        focus.cardWhileWaiting = s.CardWhileWaiting;
        focus.waitingKey = s.Waiting;

        var step = root.AddComponent(new LotteryTutorialStep { tutorialStepType = s.Type });
        // A missing host, a missing picker and a hidden picker all count as not done. The step's
        // Update asks again each frame.
        if (s.Type == Step_5_BuyTicket)
            // Tapping the buy button opens the number picker: that is the step done.
            step.advanceWhen = () => root.Host?.SceneRoot.Find(PickerPath) is { activeInHierarchy: true };

        // Card calls this function once per button while building; the action it returns is what
        // runs on a click.
        Card(focus, s.Title, s.Text, s.Compact, s.Buttons ?? [], action => action switch
        {
            Does.Skip => () =>
            {
                // Stopping comes first: it saves the step as StepCount, so AdvanceStep then only
                // closes this view and asks for the main screen. The other way round, AdvanceStep
                // would already have opened the following step, and stopping does not close it.
                LotteryTutorialManager.instance?.StopTutorialFlow();
                step.AdvanceStep();
            },
            Does.GetCoins => step.GoToOfferwallAndAdvanceStep,
            _ => step.AdvanceStep,
        });
        // The hand goes over the card, which may lie in its way.
        focus.hand?.SetAsLastSibling();
        root.SetActive(false);
        return step;
    }

    /// <summary>
    /// The hint is no tutorial step: it is kept out of the step list, and its buttons leave the
    /// saved step alone. The manager shows it when the number picker's callback asks for it.
    /// </summary>
    private static RectView BuildOfferwallHint(CanvasView canvas)
    {
        // The hole only points out the menu entry; taps there are still taken by the shade, so the
        // player answers with the card's buttons.
        var (root, focus) = Frame(canvas, OfferwallHintName, GetCoinsPath, passThrough: false);
        Card(focus, null, "string_tutorial_offerwall_hint", compact: false,
            [new("NotNow", "string_tutorial_not_now", Does.Next, Primary: false), new("GetCoins", "string_tutorial_get_coins", Does.GetCoins)],
            action => action == Does.GetCoins
                ? () =>
                {
                    // Hidden before the request, so that its shade does not stay over the screen
                    // asked for.
                    root.SetActive(false);
                    GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.GetCoins);
                }
                : () => root.SetActive(false));
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The step's view: the shade with its hole and a focus that keeps it on the target. Where the player is
    /// to tap the target itself, the hole lets the tap through and a hand shows the tap.
    /// </summary>
    private static (RectView Root, StepFocus Focus) Frame(CanvasView canvas, string name, string? target, bool passThrough)
    {
        var root = canvas.AddChild(new RectView(name));
        root.Stretch();
        var focus = new StepFocus { targetPath = target };

        var shade = root.AddChild(new FocusShade { PassThrough = passThrough });
        focus.shade = shade;
        if (target != null)
        {
            var cutout = root.AddChild(new RectView("Cutout"));
            cutout.Center(10, 10);
            shade.Holes.Add(cutout);
            focus.cutout = cutout;
            // Only a target that is to be tapped gets a hand; elsewhere focus.hand stays null,
            // which BuildStep allows for.
            if (passThrough) focus.hand = Hand(root);
        }
        root.AddComponent(focus);
        return (root, focus);
    }

    private static RectView Hand(RectView root)
    {
        var container = root.AddChild(new RectView("Hand"));
        container.Center(10, 10);
        // The path: from below and to the right of the target onto it; the fingertip is the hand's pivot.
        var from = container.AddChild(new RectView("From"));
        // The offset is (90, 150) here and (6, 14) for the end point, so the fingertip travels
        // about 160 units up and to the left.
        from.Anchor(new Vector2(0.5f), Vector2.One, new Vector2(90, 150));
        var to = container.AddChild(new RectView("To"));
        to.Anchor(new Vector2(0.5f), Vector2.One, new Vector2(6, 14));

        var image = container.AddChild(new IconView("Image", TutorialLook.Hand) { Rotation = -18f });
        image.Anchor(new Vector2(0.5f), new Vector2(150, 180), from.AnchoredPosition, TutorialLook.FingerTip);
        var ripple = image.AddChild(new ImageView("Ripple")
        {
            Shape = ImageShape.Ring,
            RingThickness = 8f,
            Color = Theme.GoldLight.WithAlpha(0.85f),
        });
        // Anchored at the same point as the image's pivot and a child of the image, the ring stays
        // around the fingertip as the hand moves.
        ripple.Anchor(TutorialLook.FingerTip, new Vector2(90, 90));
        ripple.AddComponent(new SelfScaleOnEntry { duration = 0.3f, template = CurveTemplates.BasicConvex });

        container.AddComponent(new MovingHand
        {
            handImage = image,
            handRect = image,
            ripple = ripple,
            speed = 420f,
            delay = 0.6f,
            delayBetween = 0.6f,
            container = container,
            positionRTs = [from, to],
        });
        return container;
    }

    /// <summary>
    /// Lays the card out from top to bottom and hooks up its buttons. The focus must already be
    /// attached to its root, because the card is added to focus.view.
    /// </summary>
    private static void Card(StepFocus focus, string? title, string text, bool compact, Button[] buttons, Func<Does, Action> wire)
    {
        var root = focus.view;
        var card = Widgets.Card(root, "Card");
        float top = compact ? 16 : 44;
        float textHeight = compact ? 84 : 190;
        // These sums must match the steps of y below. With a title and buttons: 44 + 96 + 190 +
        // 170 + 44 = 544, where 170 is a gap of 40 and a button of 130. A compact card with
        // neither is 16 + 84 + 16 = 116.
        float height = top + (title != null ? 96 : 0) + textHeight + (buttons.Length > 0 ? 40 + 130 : 0) + (compact ? 16 : 44);
        card.Center(CardWidth, height);
        card.OutlineColor = Theme.Gold.WithAlpha(0.7f);
        card.OutlineThickness = 3f;
        card.AddComponent(new SelfScaleOnEntry { duration = 0.35f });
        focus.card = card;

        float y = top;
        if (title != null)
        {
            Widgets.LocalizedLabel(card, "Title", title, Theme.HeadingSize, Theme.Gold, bold: true).Place(48, y, CardWidth - 96, 86);
            y += 96;
        }
        var body = Widgets.LocalizedLabel(card, "Text", text, compact ? Theme.SmallSize : Theme.BodySize, Theme.Text,
            bold: compact);
        body.Place(48, y, CardWidth - 96, textHeight);
        body.LineSpacing = 1.1f;
        focus.text = body;
        focus.textKey = text;
        y += textHeight + 40;

        if (buttons.Length == 0) return;
        float gap = 36f;
        // Meant for one or two buttons. Two get (960 - 96 - 36) / 2 = 414 each, at x 48 and 498,
        // and end at 912, which leaves the same 48 margin on the right. A single one is 520 wide
        // and centred at x 220. A third would start at 948, beyond the margin.
        float width = buttons.Length == 1 ? 520f : (CardWidth - 96 - gap) / 2f;
        float x = buttons.Length == 1 ? (CardWidth - width) / 2f : 48f;
        foreach (var b in buttons)
        {
            var view = b.Primary
                ? Widgets.PrimaryButton(card, b.Name, UiText.Get(b.Key))
                : Widgets.SecondaryButton(card, b.Name, UiText.Get(b.Key));
            Widgets.ButtonLabel(view).Localize(b.Key);
            view.Place(x, y, width, 130);
            view.Clicked += wire(b.Does);
            x += width + gap;
        }
    }
}
