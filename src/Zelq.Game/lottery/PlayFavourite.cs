using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Monetization;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>
/// "Play my favourite" beside the main buy button: one tap buys the chosen favourite line through the
/// picker's rules, after a rewarded video when the ad sequence asks for one. It shows only while the buy
/// button does and a line is saved; the arrow moves on to the next line.
/// </summary>
public sealed class PlayFavourite : Component
{
    public const float BuyScaleBeside = 0.72f;

    public ButtonView? playButton;
    public ButtonView? nextButton;
    public TextView? nameText;
    public ButtonView? buyButton;
    public PickupNumbersPopup? picker;
    /// <summary>The buy button's place when it stands alone, and when it makes room for this one.</summary>
    public Vector2 buyAlone;
    public Vector2 buyBeside;

    public int selected;
    private IReadOnlyList<FavouriteLine> lines = [];
    private bool shown = true;

    public FavouriteLine? Selected => lines.Count == 0 ? null : lines[Math.Clamp(selected, 0, lines.Count - 1)];

    protected override void Awake()
    {
        if (playButton != null) playButton.Clicked += Play;
        if (nextButton != null) nextButton.Clicked += Next;
    }

    protected override void OnEnable()
    {
        FavouriteLines.Changed.Register(Reload);
        Reload();
    }

    protected override void OnDisable() => FavouriteLines.Changed.Unregister(Reload);

    private void Reload()
    {
        lines = FavouriteLines.Current;
        if (selected >= lines.Count) selected = 0;
        ShowName();
        // Forces the layout to be worked out again on the next frame.
        shown = !shown;
    }

    private void ShowName()
    {
        if (nameText != null) nameText.Text = Selected?.Name ?? "";
        nextButton?.SetActive(lines.Count > 1);
    }

    protected override void Update()
    {
        bool show = buyButton is { activeSelf: true } && lines.Count > 0;
        // Greyed while the buy button rests after a purchase; set only on a change, so an idle frame stays idle.
        if (playButton != null && buyButton != null && playButton.Interactable != buyButton.Interactable)
            playButton.Interactable = buyButton.Interactable;
        if (show == shown && playButton is not null && playButton.activeSelf == show) return;
        shown = show;
        playButton?.SetActive(show);
        if (buyButton == null) return;
        buyButton.AnchoredPosition = show ? buyBeside : buyAlone;
        buyButton.Scale = show ? new Vector2(BuyScaleBeside) : Vector2.One;
    }

    public void Next()
    {
        if (lines.Count == 0) return;
        selected = (selected + 1) % lines.Count;
        ShowName();
    }

    /// <summary>The tap: the video first when one is due, then the purchase of the chosen line.</summary>
    public void Play()
    {
        if (Selected is not { } line || picker == null) return;
        var numbers = line.Numbers.ToArray();
        var ads = AdsManager.instance;
        if (ads != null && ads.ShouldWatchAdToBuyTicket()) ads.WatchAdToBuyTicket(() => picker.BuyLine(numbers));
        else picker.BuyLine(numbers);
    }
}
