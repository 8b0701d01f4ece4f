using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Sound;
using Zelq.Game.Ui;

namespace Zelq.Game.Effects;

/// <summary>Grows its view from nothing each time it appears, the way popups open.</summary>
public sealed class SelfScaleOnEntry : Component
{
    /// <summary>Which way it grows, as a popup's <see cref="AnimationType"/>.</summary>
    public AnimationType type = AnimationType.Symmetrical;
    public float duration = 0.5f;
    public float delay;
    public CurveTemplates template = CurveTemplates.PopupAnimation;
    public SoundType withSound = SoundType.Invalid;

    /// <summary>Uses <paramref name="curve"/> from the next appearance on.</summary>
    public void OverrideCurve(CurveTemplates curve) => template = curve;

    protected override void OnEnable()
    {
        view.Scale = Vector2.Zero;
        StartRoutine(Appear());
    }

    private IEnumerator Appear()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var curve = AnimationCurveHolder.GetCurve(template);
        var grow = PanelScaling.Grow(view, type, curve, duration, 0f, 1f);
        if (withSound != SoundType.Invalid) UiSound.Play(withSound, delay + 0.5f, 1f);
        yield return grow;
    }
}
