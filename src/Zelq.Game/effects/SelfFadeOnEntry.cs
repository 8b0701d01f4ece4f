/*
 * Records the colour of the view and its descendants at each enabling, before the fade alters
 * them, and writes those colours back at disabling.
 */
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;

namespace Zelq.Game.Effects;

/// <summary>Fades its whole subtree in when shown; hiding gives every view its colour back.</summary>
public sealed class SelfFadeOnEntry : Component
{
    public float duration = 0.4f;
    public float delay;
    public bool everyTime = true;

    private readonly List<(RectView View, Color Color)> remembered = new();
    private bool shownOnce;

    protected override void OnEnable()
    {
        // Taken afresh each time, so a colour changed while hidden is the one restored next.
        remembered.Clear();
        foreach (var v in view.Descendants().OfType<RectView>().Prepend(view))
            remembered.Add((v, v.Color));
        if (shownOnce && !everyTime) return;
        shownOnce = true;
        StartRoutine(RoutineUtils.FadeAllChildren(view, duration, 0f, 1f, forceAlpha: false, delay));
    }

    protected override void OnDisable()
    {
        // A descendant may have been destroyed since it was recorded.
        foreach (var (v, color) in remembered)
            if (v.IsAlive) v.Color = color;
    }
}
