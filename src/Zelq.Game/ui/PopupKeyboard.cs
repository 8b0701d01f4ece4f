using Zelq.Engine;
using Zelq.Engine.Input;
using Zelq.Engine.UI;

namespace Zelq.Game.Ui;

/// <summary>Esc closes the top popup as its close control would; Enter presses its confirm button.</summary>
public sealed class PopupKeyboard : Component
{
    protected override void Update()
    {
        var input = host.Input;
        bool escape = input.GetKeyDown(Key.Escape), enter = input.GetKeyDown(Key.Enter);
        if (!escape && !enter) return;
        // A field being typed in, or a focused button, handles its own keys.
        if (input.Focused is Node { IsAlive: true, activeInHierarchy: true } focused &&
            (focused is not ButtonView || enter))
            return;
        var popup = GetComponent<PopupFactory>()?.TopOpenPopup();
        if (popup == null || popup.Phase != PopupPhase.Open && popup.Phase != PopupPhase.Opening) return;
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
}
