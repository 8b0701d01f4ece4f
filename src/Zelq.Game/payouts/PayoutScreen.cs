/*
 * Builds the payout screen's view tree in code and wires it to the components that run it. Build
 * makes a holder with a hidden screen inside, and its helpers add the balance, redeem and history
 * cards while storing the views in one shared PayoutsPopup. The popup sits on the screen, whereas
 * the panel that opens and closes it sits on the holder. Positions are fixed numbers laid out for
 * a width of 1080.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Payouts;

/// <summary>
/// Builds the payout screen over the main scene: opened from the money balance of the top bar (and
/// by the new-winnings message), with the wallet's money, the amount to cash out and the payout
/// history.
/// </summary>
public static class PayoutScreen
{
    public const string HolderName = "Payouts";
    public const string ScreenName = "PayoutScreen";

    /// <summary>
    /// Call this once the top bar exists in the canvas, since the opening button is looked up there
    /// during the build. The returned panel is what other code uses to open the screen.
    /// </summary>
    public static LotteryPopup Build(RectView canvas)
    {
        var holder = canvas.AddChild(new RectView(HolderName));
        holder.Stretch();
        var screen = holder.AddChild(new RectView(ScreenName));
        screen.Stretch();
        // Hidden before its parts are added, so nothing of it starts until it is opened.
        screen.SetActive(false);
        var background = screen.AddChild(new InputBlocker("Background") { Color = Theme.BackgroundTop, GradientColor = Theme.BackgroundBottom });
        background.Stretch();

        var title = Widgets.LocalizedLabel(screen, "Title", "string_payout_title", Theme.TitleSize, Theme.Gold, HorizontalAlignment.Left, bold: true);
        title.Place(Theme.Margin, 40, 800, 110);
        var close = Widgets.IconButton(screen, "Close", Icons.Close, 116, Theme.ButtonSecondary);
        // The offset is the 36 margin plus 58, half of the button's 116, so -94 from the right
        // edge.
        close.Anchor(new Vector2(1, 0), new Vector2(116, 116), new Vector2(-36 - 58, 95));

        // Created first because the three helpers fill its fields; it joins the screen only when
        // they are all set.
        var popup = new PayoutsPopup();
        Balance(screen, popup);
        RedeemCard(screen, popup);
        History(screen, popup);
        screen.AddComponent(popup);
        screen.AddComponent(new PayoutStatusVisualContainer());

        // The panel and the listener belong to the holder, which stays active while the screen is
        // hidden. On the screen itself they would be inactive along with it and could not open it.
        var panel = new LotteryPopup { popupRoot = screen, closeBtn = close, openBtn = MoneyButton(canvas) };
        holder.AddComponent(panel);
        holder.AddComponent(new WalletListener { objectToOpen = panel });
        return panel;
    }

    /// <summary>A tap on the money balance of the top bar opens the screen.</summary>
    private static ButtonView? MoneyButton(RectView canvas)
    {
        // Without a money view in the top bar the panel gets no opening button, and the screen can
        // then be opened only from code.
        if (canvas.Find("TopBar/Money") is not RectView money) return null;
        var button = money.AddChild(new ButtonView("OpenPayouts") { Color = Color.Transparent, PressScale = 0.96f });
        button.Stretch();
        return button;
    }

    /// <summary>
    /// The cards stack with gaps of 40: this one ends at 190 + 320 = 510, the next runs from 550 to
    /// 1110, and the history starts at 1150. Changing one height means moving the cards below it.
    /// </summary>
    private static void Balance(RectView screen, PayoutsPopup popup)
    {
        var card = Widgets.Card(screen, "Balance");
        card.Place(Theme.Margin, 190, 1080 - 2 * Theme.Margin, 320);
        Widgets.Icon(card, "Icon", Icons.Money).Place(56, 92, 190, 140);
        Widgets.LocalizedLabel(card, "Label", "string_payout_available", Theme.BodySize, Theme.TextSoft, HorizontalAlignment.Left)
            .Place(290, 50, 640, 80);
        popup.availableAmount = Widgets.Label(card, "Available", "", 104, Theme.Money, HorizontalAlignment.Left, bold: true);
        // The text is filled in at run time, so it is shown literally and not read as markup.
        popup.availableAmount.RichTextEnabled = false;
        popup.availableAmount.Place(290, 130, 640, 140);
    }

    private static void RedeemCard(RectView screen, PayoutsPopup popup)
    {
        var card = Widgets.Card(screen, "Redeem");
        card.Place(Theme.Margin, 550, 1080 - 2 * Theme.Margin, 560);
        Widgets.LocalizedLabel(card, "Label", "string_payout_amount", Theme.BodySize, Theme.Text, HorizontalAlignment.Left)
            .Place(50, 36, 884, 80);
        var field = card.AddChild(new InputFieldView("Amount", padding: 36)
        {
            Color = Theme.CardRaised,
            CornerRadius = 32,
            OutlineColor = Theme.Gold.WithAlpha(0.6f),
            OutlineThickness = 3,
            CaretColor = Theme.Gold,
            CharacterLimit = 12,
        });
        field.Place(50, 130, 884, 130);
        field.TextComponent.FontSize = Theme.HeadingSize;
        field.TextComponent.Color = Theme.Text;
        field.TextComponent.Bold = true;
        field.Placeholder.FontSize = Theme.HeadingSize;
        field.Placeholder.Color = Theme.TextMuted;
        field.Placeholder.Text = "0.00";
        // The popup reads the typed amount through this reference, so the field must be handed
        // over here.
        popup.payoutAmountInputField = field;

        popup.minimum = Widgets.Label(card, "Minimum", "", Theme.SmallSize, Theme.TextSoft, HorizontalAlignment.Left);
        popup.minimum.RichTextEnabled = false;
        popup.minimum.Place(50, 280, 884, 60);

        var redeem = Widgets.PrimaryButton(card, "RedeemButton", UiText.Get("string_payout_redeem"));
        // Uses the same key as the button's initial text; change both together or the label will
        // differ once localized.
        Widgets.ButtonLabel(redeem).Localize("string_payout_redeem");
        redeem.Place(50, 360, 884, 136);
        popup.redeemBtn = redeem;
        Widgets.LocalizedLabel(card, "Note", "string_payout_paypal_note", Theme.TinySize, Theme.TextMuted).Place(50, 500, 884, 50);
    }

    private static void History(RectView screen, PayoutsPopup popup)
    {
        var card = Widgets.Card(screen, "History");
        card.Place(Theme.Margin, 1150, 1080 - 2 * Theme.Margin, 720);
        Widgets.LocalizedLabel(card, "Title", "string_payout_history", Theme.HeadingSize, Theme.Gold, HorizontalAlignment.Left, bold: true)
            .Place(50, 30, 884, 80);
        var scroll = card.AddChild(new ScrollView("List"));
        scroll.Place(30, 130, 924, 560);
        var rows = new VerticalLayout("Rows") { FitContent = true, StretchChildren = true, Spacing = 16, Padding = new Padding(0, 0, 0, 16) };
        scroll.Content = rows;
        popup.scrollbar = scroll;
        popup.transactionsHolder = rows;
        // Passes the method itself, not a row, so each call gives the popup a new row to fill.
        popup.transactionTemplate = Row;
        // A child of the card and not of the rows, so clearing the list leaves it in place.
        var empty = Widgets.LocalizedLabel(card, "Empty", "string_payout_history_empty", Theme.SmallSize, Theme.TextMuted);
        empty.Place(80, 250, 824, 200);
        popup.emptyHistory = empty;
    }

    /// <summary>One history row: amount and date on the left, the status on the right.</summary>
    private static PayoutTransaction Row()
    {
        var row = new ImageView("Transaction") { Color = Theme.CardRaised, CornerRadius = 30 };
        // As wide as the scroll view, 924; keep the two in step.
        row.SizeDelta = new Vector2(924, 140);
        var amount = Widgets.Label(row, "Amount", "", Theme.BodySize, Theme.Money, HorizontalAlignment.Left, bold: true);
        amount.RichTextEnabled = false;
        amount.Place(36, 14, 460, 66);
        var date = Widgets.Label(row, "CreatedAt", "", Theme.TinySize, Theme.TextSoft, HorizontalAlignment.Left);
        date.Place(36, 80, 460, 46);
        // Starts at 500, just right of the left column's end at 36 + 460 = 496, so a long amount
        // and the status do not share space.
        var status = Widgets.Label(row, "Status", "", Theme.SmallSize, Theme.TextSoft, HorizontalAlignment.Right);
        status.RichTextEnabled = false;
        status.Place(500, 0, 390, 140);
        // Returns the component, with its labels already set, and not the view; the row has no
        // parent yet, so the caller must place it.
        return row.AddComponent(new PayoutTransaction { amount = amount, createdAt = date, status = status });
    }
}
