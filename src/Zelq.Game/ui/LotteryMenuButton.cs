using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;

namespace Zelq.Game.Ui;

/// <summary>
/// A button of the bottom menu: it asks for its screen, and shows itself selected (highlighted, not
/// pressable) while its screen is shown. The main screen and the drawing screen share one button.
/// </summary>
public sealed class LotteryMenuButton : Component
{
    public LotteryScreenType screenType;
    public ButtonView? menuButton;
    public RectView? backgroundHighlight;

    /// <summary>Called with the new selection so the button can restyle its label and icon.</summary>
    public Action<bool>? onSelectionChanged;

    private sealed class Lists
    {
        public readonly GenericVoidDelegate<LotteryScreenType> menuButtonClick = new();
    }

    /// <summary>Raised with the button's screen when a menu button is clicked, before the screen is requested.</summary>
    public static GenericVoidDelegate<LotteryScreenType> MenuButtonClickEvent => HostLocal<Lists>.Value.menuButtonClick;

    public bool IsSelected { get; private set; }

    /// <summary>Set by the menu container while the menu is out of view: the button cannot be used then.</summary>
    public bool Locked
    {
        get => locked;
        set
        {
            locked = value;
            ApplyUsable();
        }
    }
    private bool locked;

    private void ApplyUsable()
    {
        if (menuButton != null) menuButton.Interactable = !IsSelected && !locked;
    }

    protected override void Start()
    {
        menuButton ??= node as ButtonView ?? GetComponent<ButtonView>();
        if (menuButton != null) menuButton.Clicked += OnMenuButtonClick;
        GlobalCallbacks.ScreenChangedDlg.Register(SetMenuButtonDisplayEffects);
    }

    protected override void OnDestroy()
    {
        if (menuButton != null) menuButton.Clicked -= OnMenuButtonClick;
        GlobalCallbacks.ScreenChangedDlg.Unregister(SetMenuButtonDisplayEffects);
    }

    public void OnMenuButtonClick()
    {
        MenuButtonClickEvent.NotifyAction(screenType);
        GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(screenType);
    }

    public static bool Selects(LotteryScreenType buttonScreen, LotteryScreenType shown) =>
        shown == buttonScreen ||
        IsLotteryPair(shown) && IsLotteryPair(buttonScreen);

    private static bool IsLotteryPair(LotteryScreenType type) => type is LotteryScreenType.MainScreen or LotteryScreenType.Lottery;

    public void SetMenuButtonDisplayEffects(LotteryScreenType newScreenType)
    {
        IsSelected = Selects(screenType, newScreenType);
        ApplyUsable();
        backgroundHighlight?.SetActive(IsSelected);
        onSelectionChanged?.Invoke(IsSelected);
    }
}
