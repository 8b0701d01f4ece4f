using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Animation;

namespace Zelq.Game.Effects;

/// <summary>Nudges its view back and forth along a direction, without end.</summary>
public sealed class AnimateLoopMove : Component
{
    public Vector2 moveDir;
    public float moveDuration = 0.1f;

    private Tween? loop;
    private bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        loop = view.TweenMove(view.AnchoredPosition + moveDir, moveDuration).SetLoops(-1, LoopType.PingPong);
    }

    protected override void OnDisable() => loop?.Kill();
}
