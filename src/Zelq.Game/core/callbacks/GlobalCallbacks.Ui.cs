using Zelq.Game.Ui;

namespace Zelq.Game.Core.Callbacks;

public static partial class GlobalCallbacks
{
    /// <summary>Anyone may raise it to ask for a screen; the screen factory performs the change.</summary>
    public static GenericVoidDelegate<LotteryScreenType> RequestScreenChangeDlg =>
        Get<GenericVoidDelegate<LotteryScreenType>>(nameof(RequestScreenChangeDlg));

    /// <summary>Raised by the screen factory once a screen is shown.</summary>
    public static GenericVoidDelegate<LotteryScreenType> ScreenChangedDlg =>
        Get<GenericVoidDelegate<LotteryScreenType>>(nameof(ScreenChangedDlg));

    /// <summary>Raised by a popup when it opens.</summary>
    public static GenericVoidDelegate<BasePopup> PopupOpened => Get<GenericVoidDelegate<BasePopup>>(nameof(PopupOpened));

    /// <summary>Raised by a popup once it has been hidden.</summary>
    public static GenericVoidDelegate<BasePopup> PopupClosed => Get<GenericVoidDelegate<BasePopup>>(nameof(PopupClosed));
}
