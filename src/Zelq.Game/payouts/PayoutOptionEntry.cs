/*
 * Shows one payout option as a tile whose button works only after Initialize has supplied the
 * option. Enabling finds the button and subscribes to it, and disabling undoes the subscription.
 */
using System.Collections;
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Device;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Payouts;

/// <summary>A tile for one payout option: its units and payout, over the option's picture once downloaded.</summary>
public sealed class PayoutOptionEntry : Component
{
    public ButtonView? button;
    public TextView? text;
    public ImageView? background;
    public PayoutOption? option { get; private set; }

    protected override void OnEnable()
    {
        button ??= node as ButtonView;
        if (button == null) return;
        // Initialize has to run after enabling, because this line blocks the button again each
        // time.
        button.Interactable = false;
        button.Clicked += OnPressed;
    }

    protected override void OnDisable()
    {
        if (button == null) return;
        button.Interactable = false;
        button.Clicked -= OnPressed;
    }

    public void Initialize(PayoutOption option)
    {
        this.option = option;
        if (button != null) button.Interactable = true;
        // A missing payout reads as 0 without a currency; 500 units paying 5 EUR give "500" above
        // "5EUR".
        if (text != null)
            text.Text = option.units + "\n" + (option.payout?.amount ?? 0f).ToString(CultureInfo.InvariantCulture) + option.payout?.currency;
        if (string.IsNullOrEmpty(option.imagePath) || SpriteDownloader.instance is not { } images) return;
        var address = option.imagePath;
        // The download may finish late, so the callback checks that the tile still lives before it
        // touches the background.
        images.StartDownloadImage(address, ok =>
        {
            if (ok && IsAlive && background != null && images.GetLocalCachedImage(address) is { } picture) background.Texture = picture;
        });
    }

    private void OnPressed()
    {
        if (option != null) StartRoutine(Pressed());
    }

    // Choosing a tile leads nowhere further; the press settles for a frame.
    private static IEnumerator Pressed()
    {
        yield return null;
    }
}
