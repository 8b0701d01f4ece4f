/*
 * Passes the button's configured screen to the listeners of a static event on each click. The
 * click handler is attached in Awake and detached from the same button in OnDestroy.
 */
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;

namespace Zelq.Game.Ui;

/// <summary>A button that announces a screen on <see cref="OpenScreenEvent"/> (nothing changes the screen from it).</summary>
public sealed class OpenScreenBtn : Component
{
    public ButtonView? btn;
    public LotteryScreenType lotteryScreenType;

    private sealed class Lists
    {
        public readonly GenericVoidDelegate<LotteryScreenType> openScreen = new();
    }

    public static GenericVoidDelegate<LotteryScreenType> OpenScreenEvent => HostLocal<Lists>.Value.openScreen;

    protected override void Awake()
    {
        // A button assigned beforehand wins, then the node itself, then a ButtonView component.
        btn ??= node as ButtonView ?? GetComponent<ButtonView>();
        if (btn != null) btn.Clicked += OpenScreen;
    }

    protected override void OnDestroy()
    {
        if (btn != null) btn.Clicked -= OpenScreen;
    }

    public void OpenScreen() => OpenScreenEvent.NotifyAction(lotteryScreenType);
}
