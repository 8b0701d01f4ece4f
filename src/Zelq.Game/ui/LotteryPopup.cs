using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Sound;

namespace Zelq.Game.Ui;

/// <summary>A fixed panel that its buttons show and hide; it is never destroyed.</summary>
public class LotteryPopup : Component
{
    public RectView? popupRoot;
    public ButtonView? openBtn;
    public ButtonView? overlayBtn;
    public ButtonView? closeBtn;

    protected override void OnEnable()
    {
        if (openBtn != null) openBtn.Clicked += OpenPopup;
        if (closeBtn != null) closeBtn.Clicked += ClosePopup;
        if (overlayBtn != null) overlayBtn.Clicked += ClosePopup;
    }

    protected override void OnDisable()
    {
        if (openBtn != null) openBtn.Clicked -= OpenPopup;
        if (closeBtn != null) closeBtn.Clicked -= ClosePopup;
        if (overlayBtn != null) overlayBtn.Clicked -= ClosePopup;
    }

    public virtual void OpenPopup()
    {
        if (popupRoot == null) return;
        popupRoot.SetActive(true);
        UiSound.Play(SoundType.PopupPanel, 1f, 1f);
    }

    public virtual void ClosePopup() => popupRoot?.SetActive(false);
}
