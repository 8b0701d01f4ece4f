using Zelq.Game.Core.Book;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>
/// The check-tickets popup. Closing it finishes the drawn event for the whole interface: the cached
/// events move on, every screen forgets the event, and the main screen comes back.
/// </summary>
public sealed class LotteryCheckTicketsPopup : LotteryPopup
{
    /// <summary>Raised when the player has closed the popup of a finished draw.</summary>
    public static EmptyVoidDelegate FinishCurrentEvent => GlobalCallbacks.Get<EmptyVoidDelegate>("LotteryCheckTicketsPopup.FinishCurrentEvent");

    public bool IsOpen => popupRoot is { activeSelf: true };

    protected override void Update()
    {
        // Esc is the Continue button, unless a message popup above takes the key.
        if (IsOpen && host.Input.GetKeyDown(Zelq.Engine.Input.Key.Escape) && PopupFactory.instance is not { activePopups.Count: > 0 })
            ClosePopup();
    }

    public override void OpenPopup()
    {
        base.OpenPopup();
        popupRoot?.SetAsLastSibling();
    }

    public override void ClosePopup()
    {
        // Only a shown popup finishes the event; a second close must not move the cached events on again.
        if (!IsOpen) return;
        base.ClosePopup();
        var book = LotteryManager.instance;
        book?.RefreshCachedEvent(LotteryType.Daily);
        book?.RefreshCachedEvent(LotteryType.Weekly);
        FinishCurrentEvent.NotifyAction();
        GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.MainScreen);
    }
}
