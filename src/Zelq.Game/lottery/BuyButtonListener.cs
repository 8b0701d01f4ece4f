using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

using Zelq.Game.Core.Callbacks;
using Zelq.Game.Monetization;

namespace Zelq.Game.Lottery;

/// <summary>
/// Keeps the main buy button's label and state current: it says "watch a video" when the ad
/// sequence asks for one, and it rests greyed while a purchase runs and for a moment after it.
/// </summary>
public sealed class BuyButtonListener : Component
{
    public static readonly Color Grey = new(153, 153, 153);

    public GraphicView? background;
    public ButtonView? myButton;
    public TextView? watchAdsTxt;
    public TextView? buyTicketTxt;
    public RectView? ticketPrice;

    private Routine? enabling;

    protected override void OnEnable()
    {
        // Showing the screen again is no reason to make the player wait: a tap in the first second counts.
        StopRoutine(enabling);
        enabling = null;
        if (background != null) background.Tint = Color.White;
        if (myButton != null) myButton.Interactable = true;
        UpdateLabel();
        PickupNumbersPopup.SubmitTicketEvent.Register(OnSubmit);
        GlobalCallbacks.ShouldDisableBuyButtonDlg.Register(DisableNow);
        GlobalCallbacks.CanEnableBuyButtonDlg.Register(OnCanEnable);
    }

    protected override void OnDisable()
    {
        PickupNumbersPopup.SubmitTicketEvent.Unregister(OnSubmit);
        GlobalCallbacks.ShouldDisableBuyButtonDlg.Unregister(DisableNow);
        GlobalCallbacks.CanEnableBuyButtonDlg.Unregister(OnCanEnable);
        enabling = null;
    }

    private void OnSubmit(int[] numbers) => UpdateLabel();

    private void OnCanEnable() => EnableLater(3f);

    private void DisableNow()
    {
        StopRoutine(enabling);
        enabling = null;
        if (myButton != null) myButton.Interactable = false;
        if (background != null) background.Tint = Grey;
    }

    private void EnableLater(float delay)
    {
        DisableNow();
        if (isActiveAndEnabled) enabling = StartRoutine(FadeIn(delay));
    }

    private IEnumerator FadeIn(float delay)
    {
        yield return new WaitForSeconds(delay);
        float t = 0;
        while (t < 0.5f)
        {
            if (background != null) background.Tint = Color.Lerp(Grey, Color.White, t / 0.5f);
            yield return null;
            t += host.Time.deltaTime;
        }
        if (background != null) background.Tint = Color.White;
        if (myButton != null) myButton.Interactable = true;
        enabling = null;
    }

    public void UpdateLabel()
    {
        bool ad = AdsManager.instance?.ShouldWatchAdToBuyTicket() == true;
        buyTicketTxt?.SetActive(!ad);
        ticketPrice?.SetActive(!ad);
        watchAdsTxt?.SetActive(ad);
    }
}
