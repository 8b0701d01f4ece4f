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
    /// <summary>Esc closes the panel like its close button, unless a message popup lies over it.</summary>
    public bool closeOnEscape;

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

    protected override void Update()
    {
        if (closeOnEscape && popupRoot is { activeInHierarchy: true } && host.Input.GetKeyDown(Zelq.Engine.Input.Key.Escape)
            && PopupFactory.instance is not { activePopups.Count: > 0 })
            ClosePopup();
    }

    public virtual void OpenPopup()
    {
        if (popupRoot == null) return;
        popupRoot.SetActive(true);
        UiSound.Play(SoundType.PopupPanel, 1f, 1f);
    }

    public virtual void ClosePopup() => popupRoot?.SetActive(false);
}
