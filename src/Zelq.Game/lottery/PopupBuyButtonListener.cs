/*
 * Asks AdsManager whether the next ticket needs a video and shows either the ad label or the buy
 * label with its price. The check runs on enabling and after each submitted ticket.
 */
using Zelq.Engine;
using Zelq.Engine.UI;

using Zelq.Game.Monetization;

namespace Zelq.Game.Lottery;

/// <summary>Keeps the picking popup's buy button saying "buy" or "watch a video", as the ad sequence says.</summary>
public sealed class PopupBuyButtonListener : Component
{
    public GraphicView? background;
    public TextView? watchAdsTxt;
    public TextView? buyTicketTxt;
    public RectView? ticketPrice;

    protected override void OnEnable()
    {
        UpdateLabel();
        PickupNumbersPopup.SubmitTicketEvent.Register(OnSubmit);
    }

    protected override void OnDisable() => PickupNumbersPopup.SubmitTicketEvent.Unregister(OnSubmit);

    /// <summary>
    /// The popup counts the purchase before it raises this event, so the check already includes
    /// that ticket.
    /// </summary>
    private void OnSubmit(int[] numbers) => UpdateLabel();

    public void UpdateLabel()
    {
        bool ad = AdsManager.instance?.ShouldWatchAdToBuyTicket() == true;
        buyTicketTxt?.SetActive(!ad);
        ticketPrice?.SetActive(!ad);
        watchAdsTxt?.SetActive(ad);
    }
}
