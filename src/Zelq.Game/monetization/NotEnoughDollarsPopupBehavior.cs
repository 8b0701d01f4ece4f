using System.Numerics;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Monetization;

/// <summary>
/// Offers a rewarded video when the player is short of dollars. Its one button plays the video; the
/// popup closes once the video is under way, and stays when none can be shown, so the player can try
/// again.
/// </summary>
public sealed class NotEnoughDollarsPopupBehavior : BasePopup
{
    public const string Title = "You don't have enough dollars to do that.";
    public const string Description = "Do you want to watch a video to get a pack of cards?";

    public TextView? titleText;
    public TextView? description;
    public ButtonView? adButton;

    public override ButtonView? ConfirmButton => adButton;

    /// <summary>The popup's layout: title, question and the video button on a card over a backdrop.</summary>
    public static NotEnoughDollarsPopupBehavior Create()
    {
        var root = new RectView("NotEnoughDollarsPopup");
        root.Stretch();
        var overlay = Widgets.Backdrop(root);
        var panel = Widgets.Card(root, "Panel");
        panel.Center(PopupTemplates.PanelWidth, 720);

        var title = Widgets.Label(panel, "Title", Title, Theme.HeadingSize, Theme.Gold, bold: true);
        title.Place(70, 60, PopupTemplates.PanelWidth - 140, 150);
        var text = Widgets.Label(panel, "Description", Description, Theme.BodySize, Theme.Text);
        text.Place(70, 220, PopupTemplates.PanelWidth - 140, 240);
        text.LineSpacing = 1.15f;

        var button = Widgets.PrimaryButton(panel, "WatchAd", Ui.UiText.Get("string_watch_video"));
        Widgets.ButtonLabel(button).Localize("string_watch_video");
        button.Anchor(new Vector2(0.5f, 1), new Vector2(520, 136), new Vector2(0, -124));

        var close = Widgets.IconButton(panel, "Close", Icons.Close, 104, Theme.ButtonSecondary);
        close.Anchor(new Vector2(1, 0), new Vector2(104, 104), new Vector2(-76, 76));

        var popup = new NotEnoughDollarsPopupBehavior
        {
            mainPanel = panel, overlay = overlay, overlayDismissesPopUp = true, closeButton = close,
            titleText = title, description = text, adButton = button,
        };
        root.AddComponent(popup);
        return popup;
    }

    /// <summary>Opens the popup; the video's reward runs <paramref name="onRewarded"/>.</summary>
    public void Show(CanvasView canvas, Action? onRewarded, Action? onClosed = null)
    {
        if (titleText != null) titleText.Text = Title;
        if (description != null) description.Text = Description;
        AddListener(adButton, () =>
        {
            if (!IsOpen) return;
            if (AdsManager.instance?.RequestRewardedAd(onClosed, onRewarded) == true) DisableObject();
        });
        Initialize(canvas, null, false);
    }

    protected override void CleanUp() => RemoveListeners(adButton);
}
