using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Tutorial;

/// <summary>
/// Marks a view as the target of the tutorial item with the same <see cref="step"/>. Only points
/// that are shown can be found, so an item waits until its target is on screen.
/// </summary>
public class TutorialFocusPoint : Component
{
    public int step;

    private sealed class Registry
    {
        public readonly List<TutorialFocusPoint> shown = new();
    }

    private static List<TutorialFocusPoint> Shown => HostLocal<Registry>.Value.shown;

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);

    /// <summary>The view the point marks.</summary>
    public RectView target => view;

    /// <summary>The first shown point of <paramref name="step"/>, in the order they appeared.</summary>
    public static TutorialFocusPoint? Find(int step) => Shown.FirstOrDefault(p => p.step == step && p.isActiveAndEnabled);

    /// <summary>Every shown point of <paramref name="step"/>, in the order they appeared.</summary>
    public static List<TutorialFocusPoint> FindAll(int step) => Shown.Where(p => p.step == step && p.isActiveAndEnabled).ToList();
}
