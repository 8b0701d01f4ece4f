using Zelq.Engine.Animation;
using Zelq.Engine.UI;

namespace Zelq.Game.Effects;

/// <summary>Blinks an image: its alpha goes to 0 and back, once a second each way, without end.</summary>
public sealed class AnimateLoopFade : AnimateLoop
{
    public RectView? imageToFade;

    protected override Tween? Begin() => imageToFade?.TweenColor(imageToFade.Color.WithAlpha(0f), 1f);
}
