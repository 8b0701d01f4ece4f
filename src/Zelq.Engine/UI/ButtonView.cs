using System.Numerics;
using Zelq.Engine.Animation;
using Zelq.Engine.Input;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.UI;

/// <summary>
/// A pressable image. A click (press and release over it, without dragging) raises
/// <see cref="Clicked"/> while it is interactable; with the keyboard focus, Enter or Space clicks.
/// Its state tints the target graphic (itself unless set), and it can shrink a little while held.
/// </summary>
public class ButtonView : ImageView, IInteractable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IKeyboardFocusable
{
    private bool interactable = true;
    private bool pressed;
    private bool hovered;
    private GraphicView? targetGraphic;
    private Tween? tintTween;
    private Vector2 scaleBeforePress = Vector2.One;

    public ButtonView(string? name = null) : base(name)
    {
        RaycastTarget = true;
    }

    /// <summary>Raised on every click while interactable.</summary>
    public event Action? Clicked;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) ReleasePress();
            ApplyState(instant: false);
        }
    }

    /// <summary>The graphic the state tints; the button itself when not set.</summary>
    public GraphicView TargetGraphic
    {
        get => targetGraphic ?? this;
        set
        {
            var old = TargetGraphic;
            targetGraphic = value;
            tintTween?.Kill();
            if (old != TargetGraphic) old.Tint = Color.White; // the old target no longer shows the state
            ApplyState(instant: true);
        }
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(235, 235, 235);
    public Color PressedTint { get; set; } = new(200, 200, 200);
    public Color DisabledTint { get; set; } = new(160, 160, 160, 180);
    /// <summary>Seconds a tint takes to change; 0 changes at once.</summary>
    public float TintFadeDuration { get; set; } = 0.1f;
    /// <summary>Scale factor while held; 1 leaves the scale alone.</summary>
    public float PressScale { get; set; } = 1f;

    public ButtonState State =>
        !interactable ? ButtonState.Disabled
        : pressed ? ButtonState.Pressed
        : hovered ? ButtonState.Highlighted
        : ButtonState.Normal;

    public Color TintFor(ButtonState state) => state switch
    {
        ButtonState.Highlighted => HighlightedTint,
        ButtonState.Pressed => PressedTint,
        ButtonState.Disabled => DisabledTint,
        _ => NormalTint,
    };

    /// <summary>Clicks from code, as a player would; false (and nothing happens) when the button cannot be used now.</summary>
    public bool Click()
    {
        if (!interactable || !activeInHierarchy) return false;
        Clicked?.Invoke();
        return true;
    }

    // ---------------------------------------------------------------- pointer and keyboard

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        pressed = true;
        if (PressScale != 1f)
        {
            scaleBeforePress = Scale;
            Scale = scaleBeforePress * PressScale;
        }
        ApplyState(instant: false);
    }

    public void OnPointerUp(PointerEventData e)
    {
        ReleasePress();
        ApplyState(instant: false);
    }

    public void OnPointerClick(PointerEventData e) => Click();

    public void OnPointerEnter(PointerEventData e)
    {
        hovered = true;
        ApplyState(instant: false);
    }

    public void OnPointerExit(PointerEventData e)
    {
        hovered = false;
        ApplyState(instant: false);
    }

    public void OnFocusChanged(bool focused) { }

    public void OnKey(Key key)
    {
        if (key is Key.Enter or Key.Space) Click();
    }

    public void OnText(string text) { }

    // ---------------------------------------------------------------- state

    private void ReleasePress()
    {
        if (!pressed) return;
        pressed = false;
        if (PressScale != 1f) Scale = scaleBeforePress;
    }

    protected override void OnActivated() => ApplyState(instant: true);

    protected override void OnDeactivated()
    {
        // A button hidden while held must not come back stuck down.
        ReleasePress();
        hovered = false;
        ApplyState(instant: true);
    }

    private void ApplyState(bool instant)
    {
        var target = TargetGraphic;
        var tint = TintFor(State);
        tintTween?.Kill();
        tintTween = null;
        if (instant || TintFadeDuration <= 0 || Host == null || !activeInHierarchy || target.Tint == tint)
        {
            target.Tint = tint;
            return;
        }
        tintTween = Host.Tweens.Add(new PropertyTween<Color>(this, () => target.Tint, v => target.Tint = v, tint, TintFadeDuration, Color.Lerp));
    }
}
