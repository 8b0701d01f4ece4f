using Zelq.Engine;
using Zelq.Engine.Animation;

namespace Zelq.Game.Effects;

/// <summary>An endless back-and-forth tween, begun the first time the view is shown and killed when it is hidden.</summary>
public abstract class AnimateLoop : Component
{
    private Tween? loop;
    private bool shownOnce;

    /// <summary>The tween towards the far end; it is looped both ways.</summary>
    protected abstract Tween? Begin();

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        loop = Begin()?.SetLoops(-1, LoopType.PingPong);
    }

    protected override void OnDisable() => loop?.Kill();
}
