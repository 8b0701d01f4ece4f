namespace Zelq.Engine.Animation;

/// <summary>Runs an action once after a delay; killed with its owner like any tween.</summary>
public sealed class DelayedCall(Node? owner, float seconds, Action action) : Tween(owner, seconds)
{
    protected override void Apply(float progress) { }

    protected override void OnCompleted() => action();
}
