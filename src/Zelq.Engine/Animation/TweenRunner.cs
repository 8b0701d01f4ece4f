/*
 * Holds a host's tweens and steps them in the order they were added, dropping the inactive ones
 * after each Tick or KillTarget.
 */
using Microsoft.Extensions.Logging;
namespace Zelq.Engine.Animation;

/// <summary>Steps the tweens of one host once per frame.</summary>
public sealed class TweenRunner
{
    private static ILogger Logger => Log.For<TweenRunner>();

    private readonly List<Tween> tweens = new();

    public int Count => tweens.Count;

    public T Add<T>(T tween) where T : Tween
    {
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween of <paramref name="target"/>; with <paramref name="complete"/> they jump to their end.</summary>
    public void KillTarget(Node target, bool complete = false)
    {
        foreach (var t in tweens.ToArray())
            if (t.Target == target) t.Kill(complete);
        tweens.RemoveAll(t => !t.IsActive);
    }

    public bool IsTweening(Node target) => tweens.Any(t => t.IsActive && t.Target == target);

    internal void Tick(float unscaledDelta, float scaledDelta)
    {
        // Iterates over a copy, because completion actions may add or kill tweens; one added
        // during the tick takes its first step in the next.
        foreach (var t in tweens.ToArray())
        {
            try
            {
                t.Step(unscaledDelta, scaledDelta);
            }
            catch (Exception e)
            {
                Logger.LogError(e, "A tween failed and was stopped");
                // Killing without completion skips the completion callbacks, and the loop goes on
                // to the remaining tweens.
                t.Kill();
            }
        }
        tweens.RemoveAll(t => !t.IsActive);
    }
}
