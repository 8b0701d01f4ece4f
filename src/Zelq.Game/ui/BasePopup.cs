using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Animation;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Effects;
using Zelq.Game.Sound;

namespace Zelq.Game.Ui;

/// <summary>
/// A modal message: a panel over a darkened backdrop that grows in when opened and shrinks away when
/// closed. Lives on the popup's root view; every kind adds its own buttons.
/// </summary>
public abstract class BasePopup : Component
{
    public RectView? mainPanel;
    public ButtonView? overlay;
    public ButtonView? closeButton;
    public bool overlayDismissesPopUp;
    public float showAnimationTime = 0.3f;
    public float hideAnimationTime = 0.15f;
    public float delayButtonTime = 0.5f;
    public AnimationType animationType = AnimationType.Symmetrical;
    public CurveTemplates showCurve = CurveTemplates.PopupAnimation;
    public CanvasView? activeCanvas;
    public bool hideOnClose;

    private readonly List<(ButtonView Button, Action Handler)> listeners = new();
    private float overlayAlpha = -1f;

    public PopupPhase Phase { get; private set; } = PopupPhase.Idle;

    /// <summary>True from opening until the close begins.</summary>
    public bool IsOpen => Phase is PopupPhase.Opening or PopupPhase.Open;

    /// <summary>What the close button and the backdrop run before closing.</summary>
    protected Action? DismissAction { get; private set; }

    // ---------------------------------------------------------------- the kind's own part

    /// <summary>Removes the listeners the popup kind put on its own buttons.</summary>
    protected abstract void CleanUp();

    /// <summary>The button Enter presses (ok, yes); none by default.</summary>
    public virtual ButtonView? ConfirmButton => null;

    /// <summary>The button Esc presses when there is no close button (no, ok); none by default.</summary>
    public virtual ButtonView? CancelButton => null;

    protected virtual void OnBeforeShowStarted() { }
    protected virtual void OnAfterShowCompleted() { }
    protected virtual void OnBeforeHideStarted() { }
    protected virtual void OnAfterHideCompleted() { }

    // ---------------------------------------------------------------- listeners

    /// <summary>Wires a click; <see cref="RemoveListeners(ButtonView?)"/> takes off everything wired this way.</summary>
    protected void AddListener(ButtonView? button, Action handler)
    {
        if (button == null) return;
        button.Clicked += handler;
        listeners.Add((button, handler));
    }

    /// <summary>Takes off every click this popup wired on the button.</summary>
    protected void RemoveListeners(ButtonView? button)
    {
        if (button == null) return;
        foreach (var entry in listeners.Where(l => l.Button == button).ToList())
        {
            entry.Button.Clicked -= entry.Handler;
            listeners.Remove(entry);
        }
    }

    /// <summary>Wires a button that runs <paramref name="action"/> and then closes the popup.</summary>
    protected void AddActionThenClose(ButtonView? button, Action? action) =>
        AddListener(button, () =>
        {
            if (!IsOpen) return;
            action?.Invoke();
            DisableObject();
        });

    // ---------------------------------------------------------------- opening

    public virtual void Initialize(CanvasView i_activeCanvas, Action? i_dismissAction, bool onlyHide)
    {
        hideOnClose = onlyHide;
        activeCanvas = i_activeCanvas;
        DismissAction = i_dismissAction;
        if (!node.activeSelf) node.SetActive(true);
        Phase = PopupPhase.Opening;
        // Keys must not reach a button left focused under the popup.
        if (host.Input.Focused is Node focused && !IsInside(focused)) host.Input.SetFocus(null);

        StartRoutine(SetUpOverlay(i_dismissAction));
        StartRoutine(ShowSequence());
        if (closeButton != null)
            AddListener(closeButton, Dismiss);

        GlobalCallbacks.PopupOpened.NotifyAction(this);
        UiSound.Play(SoundType.PopupPanel, 1f, 1f);
    }

    private bool IsInside(Node other)
    {
        for (Node? n = other; n != null; n = n.Parent)
            if (n == node) return true;
        return false;
    }

    /// <summary>Runs the dismiss action, then closes, as the close button and the backdrop do.</summary>
    public void Dismiss()
    {
        if (!IsOpen) return;
        DismissAction?.Invoke();
        DisableObject();
    }

    private IEnumerator SetUpOverlay(Action? dismissAction)
    {
        yield return WaitForEndOfFrame.Instance;
        if (overlay == null) yield break;
        if (overlayDismissesPopUp)
            AddListener(overlay, Dismiss);
        // The backdrop reaches past the canvas edges, so nothing peeks out around a scaled panel.
        var canvas = activeCanvas?.Size ?? host.CanvasSize;
        overlay.Anchor(new Vector2(0.5f, 0.5f), canvas * 1.1f);
    }

    private IEnumerator ShowSequence()
    {
        OnBeforeShowStarted();
        if (closeButton != null) closeButton.Scale = Vector2.Zero;
        var curve = AnimationCurveHolder.GetCurve(showCurve);
        if (overlay != null)
        {
            if (overlayAlpha < 0) overlayAlpha = overlay.Color.Alpha;
            StartRoutine(RoutineUtils.FadeGraphic(overlay, showAnimationTime * 0.5f, 0f, overlayAlpha));
        }
        StartRoutine(AnimatePanel(curve, showAnimationTime, 0f, 1f));
        if (closeButton != null)
        {
            yield return new WaitForSecondsRealtime(showAnimationTime * 0.5f);
            StartRoutine(RoutineUtils.ScaleTransform(closeButton, curve, showAnimationTime * 0.5f, 0f, 1f));
        }
        if (Phase == PopupPhase.Opening) Phase = PopupPhase.Open;
        OnAfterShowCompleted();
    }

    /// <summary>Scales the panel from <paramref name="start"/> to <paramref name="finish"/> the way <see cref="animationType"/> says.</summary>
    public virtual IEnumerator AnimatePanel(AnimationCurve curve, float duration, float start, float finish)
    {
        if (mainPanel == null) return Enumerable.Empty<object>().GetEnumerator();
        return PanelScaling.Grow(mainPanel, animationType, curve, duration, start, finish);
    }

    /// <summary>Makes the button unusable now, and usable once the popup has settled.</summary>
    public void DelayEnableButton(ButtonView? button)
    {
        if (button == null) return;
        button.Interactable = false;
        StartRoutine(EnableAfter(button, showAnimationTime + delayButtonTime));
    }

    private static IEnumerator EnableAfter(ButtonView button, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        if (button.IsAlive) button.Interactable = true;
    }

    // ---------------------------------------------------------------- closing

    /// <summary>Closes the popup: listeners off, the panel shrinks away, then it is hidden or destroyed.</summary>
    public virtual void DisableObject()
    {
        if (Phase is PopupPhase.Closing or PopupPhase.Hidden or PopupPhase.Idle || !isActiveAndEnabled) return;
        Phase = PopupPhase.Closing;
        OnBeforeHideStarted();
        RemoveListeners(closeButton);
        RemoveListeners(overlay);
        CleanUp();
        StopAllRoutines();
        StartRoutine(HideSequence());
    }

    private IEnumerator HideSequence()
    {
        var release = AnimationCurveHolder.GetCurve(CurveTemplates.PopupRelease);
        if (overlay != null)
            StartRoutine(RoutineUtils.FadeGraphic(overlay, hideAnimationTime, overlay.Color.Alpha, 0f));
        if (closeButton != null)
            StartRoutine(RoutineUtils.ScaleTransform(closeButton, release, hideAnimationTime, 1f, 0f));
        StartRoutine(AnimatePanel(release, hideAnimationTime, 1f, 0f));
        yield return new WaitForSecondsRealtime(hideAnimationTime);
        OnAfterHideCompleted();
        Phase = PopupPhase.Hidden;
        GlobalCallbacks.PopupClosed.NotifyAction(this);
        if (overlay != null && overlayAlpha >= 0) overlay.Color = overlay.Color.WithAlpha(overlayAlpha);
        node.SetActive(false);
        if (!hideOnClose) node.Destroy();
    }

    protected override void OnDestroy()
    {
        foreach (var (button, handler) in listeners) button.Clicked -= handler;
        listeners.Clear();
        // A popup destroyed while open still counts as closed, so nobody keeps waiting on it.
        if (Phase is PopupPhase.Opening or PopupPhase.Open or PopupPhase.Closing)
        {
            Phase = PopupPhase.Hidden;
            GlobalCallbacks.PopupClosed.NotifyAction(this);
        }
    }
}
