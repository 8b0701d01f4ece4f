using Zelq.Engine;
using Zelq.Engine.Input;
using Zelq.Engine.UI;

namespace Zelq.Game.Ui;

/// <summary>Esc closes the top popup as its close control would; Enter presses its confirm button.</summary>
public static class PopupKeys
{
    public static void Handle(InputSystem input, Func<BasePopup?> topPopup)
    {
        bool escape = input.GetKeyDown(Key.Escape), enter = input.GetKeyDown(Key.Enter);
        if (!escape && !enter) return;
        var popup = topPopup();
        if (popup is not { Phase: PopupPhase.Open or PopupPhase.Opening }) return;
        if (input.Focused is Node { IsAlive: true, activeInHierarchy: true } focused)
        {
            // A field being typed in handles its own keys, and so does a focused button of the popup with Enter.
            if (focused is not ButtonView) return;
            if (enter && IsInside(focused, popup.node)) return;
        }
        if (escape) Escape(popup);
        else popup.ConfirmButton?.Click();
    }

    private static void Escape(BasePopup popup)
    {
        if (popup is BlockingPopupBehaviour) return;
        if (popup.closeButton != null || popup.overlayDismissesPopUp)
            popup.Dismiss();
        else
            popup.CancelButton?.Click();
    }

    private static bool IsInside(Node node, Node ancestor)
    {
        for (Node? n = node; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }
}
