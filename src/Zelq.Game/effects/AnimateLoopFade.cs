using Zelq.Engine;
using Zelq.Engine.Animation;
using Zelq.Engine.UI;

namespace Zelq.Game.Effects;

/// <summary>Blinks an image: its alpha goes to 0 and back, once a second each way, without end.</summary>
public sealed class AnimateLoopFade : Component
{
    public RectView? imageToFade;

    private Tween? loop;
    private bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce || imageToFade == null) return;
        shownOnce = true;
        loop = imageToFade.TweenColor(imageToFade.Color.WithAlpha(0f), 1f).SetLoops(-1, LoopType.PingPong);
    }

    protected override void OnDisable() => loop?.Kill();
}
