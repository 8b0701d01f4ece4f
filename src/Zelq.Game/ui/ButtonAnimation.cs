/*
 * Polls the button's state each update and animates the view's scale when the button becomes
 * pressed or stops being pressed. Both directions run the same scaling routine, and each stops the
 * opposite one first so that two routines never write the scale together. The routine clears both
 * handles when it finishes.
 */
using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Effects;

namespace Zelq.Game.Ui;

/// <summary>Shrinks its button a little while it is held and springs it back on release.</summary>
public sealed class ButtonAnimation : Component
{
    public const float PressedScale = 0.8f;
    public const float PressTime = 0.2f;
    public const float ReleaseTime = 0.1f;

    public ButtonView? button;

    private Routine? pressAnimation;
    private Routine? releaseAnimation;
    private bool wasPressed;

    protected override void Awake() => button ??= node as ButtonView ?? GetComponent<ButtonView>();

    protected override void Update()
    {
        // A missing button compares as not pressed, so nothing animates.
        bool pressed = button?.State == ButtonState.Pressed;
        if (pressed == wasPressed) return;
        wasPressed = pressed;
        if (pressed) OnPress();
        else OnRelease();
    }

    public void OnPress()
    {
        StopRoutine(releaseAnimation);
        releaseAnimation = null;
        if (pressAnimation is { IsDone: false }) return;
        pressAnimation = StartRoutine(ScaleTo(PressedScale, PressTime));
    }

    public void OnRelease()
    {
        StopRoutine(pressAnimation);
        pressAnimation = null;
        if (releaseAnimation is { IsDone: false }) return;
        releaseAnimation = StartRoutine(ScaleTo(1f, ReleaseTime));
    }

    private IEnumerator ScaleTo(float to, float duration)
    {
        var curve = AnimationCurveHolder.GetCurve(CurveTemplates.BasicConcave);
        // Starting from the current scale avoids a jump when a press is cut short. With a curve
        // value of 0.5, a press from 1 gives 1 + 0.5 * (0.8 - 1) = 0.9.
        float from = view.Scale.X;
        for (float t = 0f; t < duration; t += RoutineUtils.UnscaledDelta(host))
        {
            float s = from + curve.Evaluate(t / duration) * (to - from);
            view.Scale = new Vector2(s, s);
            yield return null;
        }
        float end = to * curve.Evaluate(1f);
        view.Scale = new Vector2(end, end);
        pressAnimation = null;
        releaseAnimation = null;
    }
}
