/*
 * Hides the view at scale zero on its first enabling, then runs one growth routine after the
 * optional delay; later enablings leave the scale as it stands.
 */
using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Sound;
using Zelq.Game.Ui;

namespace Zelq.Game.Effects;

/// <summary>Grows its view from nothing to a target size with a slight bounce, the first time it is shown.</summary>
public sealed class ScaleToTarget : Component
{
    public float _targetScale = 1f;
    public float _durationForScale = 2f;
    public float _delayForScale;
    public SoundType withSound = SoundType.Invalid;

    private bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        // Set here and not in the routine, so the view is already invisible while the delay runs.
        view.Scale = Vector2.Zero;
        StartRoutine(Grow());
    }

    private IEnumerator Grow()
    {
        if (_delayForScale > 0f) yield return new WaitForSeconds(_delayForScale);
        var grow = RoutineUtils.ScaleTransform(view, AnimationCurveHolder.GetCurve(CurveTemplates.SlightBounce), _durationForScale, 0f, _targetScale);
        // Played before the growth is yielded, because the lines after that yield run only once
        // the growth has finished.
        if (withSound != SoundType.Invalid) UiSound.Play(withSound, _delayForScale + 0.5f, 1f);
        yield return grow;
    }
}
