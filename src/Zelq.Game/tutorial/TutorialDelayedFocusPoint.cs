using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Tutorial;

/// <summary>
/// Two focus points that are put in place at run time, over things whose place is only known then.
/// The points are expected to lie on a view that covers the whole canvas, anchored at its centre.
/// </summary>
public class TutorialDelayedFocusPoint : Component
{
    public TutorialFocusPoint? point1;
    public TutorialFocusPoint? point2;

    private sealed class Registry
    {
        public readonly List<TutorialDelayedFocusPoint> all = new();
    }

    private static List<TutorialDelayedFocusPoint> All => HostLocal<Registry>.Value.all;

    // Registered for its whole life once its view has been shown; its points may stay hidden until activated.
    protected override void Awake() => All.Add(this);

    protected override void OnDestroy() => All.Remove(this);

    /// <summary>The first living delayed focus point of the running game, if there is one.</summary>
    public static TutorialDelayedFocusPoint? Current => All.FirstOrDefault(p => p.IsAlive);

    /// <summary>Shows both points and puts them over the first and second of <paramref name="highlights"/>.</summary>
    public void Activate(IReadOnlyList<RectView> highlights)
    {
        if (point1 != null) point1.node.SetActive(true);
        if (point2 != null) point2.node.SetActive(true);
        if (highlights.Count > 0 && point1 != null) Place(point1, highlights[0]);
        if (highlights.Count > 1 && point2 != null) Place(point2, highlights[1]);
    }

    /// <summary>Nothing to undo: the points stay where they were put.</summary>
    public void Close() { }

    private void Place(TutorialFocusPoint point, RectView highlight)
    {
        var canvas = host.CanvasSize;
        // The viewport position (0 to 1 across the canvas), measured from the centre of the canvas.
        var viewport = highlight.CanvasRect.Center / canvas;
        var target = point.target;
        target.AnchorMin = target.AnchorMax = new Vector2(0.5f);
        target.AnchoredPosition = new Vector2(viewport.X * canvas.X - canvas.X * 0.5f, viewport.Y * canvas.Y - canvas.Y * 0.5f);
    }
}
