using Zelq.Engine;
using Zelq.Engine.Animation;

namespace Zelq.Game.Effects;

/// <summary>A burst: the first time it is shown its image swells to three times its size and fades away.</summary>
public sealed class ScaleAndFadeImage : Component
{
    public float _timeToScaleAndFade = 0.45f;

    private bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        view.TweenColor(view.Color.WithAlpha(0f), 2 * _timeToScaleAndFade);
        view.TweenScale(3f, _timeToScaleAndFade);
    }
}
