/*
 * Assembles the popup as an outer container that stays active and an inner root that is shown and
 * hidden. The checker, the host behaviour and the popup component all sit on the container, while
 * everything visible hangs under the root. A started draw makes the checker fill the labels and
 * ticket rows, then raise its result event; the host behaviour stores that result and uses it when
 * the popup opens.
 */
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>
/// Builds the check-tickets popup: the draw's numbers and date, the checked tickets, the status
/// line, and the host who congratulates winners. Its checker and host stay active while the popup
/// is hidden, so the result of a draw is ready before it opens.
/// </summary>
public static class CheckTicketsPopupBuilder
{
    public const string ContainerName = "CheckTicketsPopup";
    private const float PanelWidth = 1000f;
    private const float PanelHeight = 1640f;

    public static (LotteryCheckTicketsPopup Popup, CheckTicketsManager Manager, CheckTicketsHostBehaviour Host) Build(RectView canvas)
    {
        var container = canvas.AddChild(new RectView(ContainerName));
        container.Stretch();
        var root = container.AddChild(new RectView("Root"));
        root.Stretch();
        Widgets.Backdrop(root);
        var panel = Widgets.Card(root, "Panel");
        panel.Center(PanelWidth, PanelHeight);
        // Over the dark backdrop a soft shadow round a panel this big shows little and costs much fill.
        panel.Shadow = false;

        Widgets.LocalizedLabel(panel, "Title", "string_draw_results", Theme.TitleSize, Theme.Gold, bold: true).Place(80, 40, 840, 100);
        var date = Widgets.Label(panel, "Date", "", Theme.SmallSize, Theme.TextSoft);
        date.Place(80, 140, 840, 50);
        // Six balls of 124 and five gaps of 24 take 864, so the row starts at (1000 - 864) / 2 =
        // 68 and is centred in the panel.
        var drawn = LotteryViews.BallRow(panel, "Drawn", (PanelWidth - (6 * 124 + 5 * 24)) / 2, 210, 124, 24);
        var heading = Widgets.Label(panel, "Heading", "", Theme.BodySize, Theme.Text, bold: true);
        heading.Place(60, 360, 880, 70);
        // The rows view becomes the checker's ticket holder, and each fill destroys all its
        // children, so nothing permanent may be added to it.
        var (list, rows) = LotteryViews.List(panel, "Tickets");
        list.Place(0, 440, PanelWidth, 820);
        var status = Widgets.Label(panel, "Status", "", Theme.BodySize, Theme.GoldLight, bold: true);
        status.Place(60, 1280, 880, 110);
        var done = Widgets.PrimaryButton(panel, "Continue", UiText.Get("string_continue"));
        Widgets.ButtonLabel(done).Localize("string_continue");
        done.Place(510, 1440, 430, 150);
        var close = Widgets.CloseButton(panel);

        var manager = container.AddComponent(new CheckTicketsManager
        {
            wonStatusTxt = status,
            dateTxt = date,
            checkTicketsWinningNumbersTxt = drawn,
            checkTicketsHolder = rows,
            ticketTemplate = () => LotteryViews.TicketView(),
            yourTicketsText = heading,
        });
        // The event is looked up through the checker's currentId when the function is called, so
        // it follows whichever draw was checked last.
        Fairness.VerifyDrawButton.Add(panel, () => LotteryManager.instance?.GetEventById(manager.currentId)).Place(60, 1440, 430, 150);

        var host = HostViews(root, out var bubble, out var effects);
        var hostBehaviour = container.AddComponent(new CheckTicketsHostBehaviour
        {
            hostAnim = host,
            hostBubbleTxt = bubble,
            congratsEffects = effects,
        });
        // HideHost waits a second before the host disappears.
        if (host is ButtonView tap) tap.Clicked += hostBehaviour.HideHost;

        // The Continue button and the close button are both handed over as ways to close.
        var popup = container.AddComponent(new LotteryCheckTicketsPopup { popupRoot = root, closeBtn = done, overlayBtn = close });
        // Only the root is switched off; hiding the container would disable the checker, which
        // unregisters from the draw event in OnDisable.
        root.SetActive(false);
        return (popup, manager, hostBehaviour);
    }

    /// <summary>
    /// Host and bursts are left active here; the host behaviour's Awake hides them, and OnPopupOpen
    /// shows the ones it needs.
    /// </summary>
    private static RectView HostViews(RectView root, out TextView bubbleText, out List<CheckTicketsCongratulation> effects)
    {
        effects = new List<CheckTicketsCongratulation>();
        // One strength for each hit count from 3 to 6, read at hits - 3, so the array and the loop
        // bounds must change together. Three hits give 14 rays and 23 sparks for 2.2 seconds; six
        // give 30 rays and 55 sparks for 3.4.
        float[] strength = [0.6f, 1f, 1.6f, 2.6f];
        for (int hits = 3; hits <= 6; hits++)
        {
            var burst = root.AddChild(new BurstView("Congratulations" + hits, strength[hits - 3]) { Duration = 2.2f + 0.4f * (hits - 3) });
            burst.Center(1080, 1080, 0, -300);
            effects.Add(new CheckTicketsCongratulation(hits, burst));
        }

        // A transparent button spans character and bubble, so the whole area can take the
        // dismissing tap.
        var host = root.AddChild(new ButtonView("Host") { Color = Color.Transparent, PressScale = 0.97f });
        host.Place(40, 660, 1000, 600);
        var character = host.AddChild(new HostCharacterView("Character"));
        character.Place(0, 250, 340, 340);
        var bubble = host.AddChild(new ImageView("Bubble")
        {
            Color = Color.White,
            CornerRadius = 44,
            Shadow = true,
            ShadowColor = Theme.Shadow,
        });
        bubble.Place(300, 60, 680, 300);
        bubbleText = Widgets.Label(bubble, "Text", "", Theme.BodySize, Theme.TextOnGold, bold: true);
        bubbleText.Stretch(40, 30, 40, 30);
        return host;
    }
}
