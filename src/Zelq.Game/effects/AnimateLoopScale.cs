using System.Numerics;
using Zelq.Engine.Animation;

namespace Zelq.Game.Effects;

/// <summary>Pumps its view's scale back and forth by an amount per axis, without end.</summary>
public sealed class AnimateLoopScale : AnimateLoop
{
    public Vector2 moveDir;
    public float moveDuration = 0.1f;

    protected override Tween Begin() => view.TweenScale(view.Scale + moveDir, moveDuration);
}
