using System.Numerics;
using Zelq.Engine.Animation;

namespace Zelq.Game.Effects;

/// <summary>Nudges its view back and forth along a direction, without end.</summary>
public sealed class AnimateLoopMove : AnimateLoop
{
    public Vector2 moveDir;
    public float moveDuration = 0.1f;

    protected override Tween Begin() => view.TweenMove(view.AnchoredPosition + moveDir, moveDuration);
}
