using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Animation;

namespace Zelq.Game.Effects;

/// <summary>Pumps its view's scale back and forth by an amount per axis, without end.</summary>
public sealed class AnimateLoopScale : Component
{
    public Vector2 moveDir;
    public float moveDuration = 0.1f;

    private Tween? loop;
    private bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        loop = view.TweenScale(view.Scale + moveDir, moveDuration).SetLoops(-1, LoopType.PingPong);
    }

    protected override void OnDisable() => loop?.Kill();
}
