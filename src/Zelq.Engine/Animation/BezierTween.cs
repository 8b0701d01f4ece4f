/*
 * Turns the progress handed over by the base Tween into a point on the curve and writes it to the
 * view, which is also the tween's target, so destroying the view ends the movement.
 */
using System.Numerics;
using Zelq.Engine.UI;

namespace Zelq.Engine.Animation;

/// <summary>Moves a view's anchored position along a cubic Bézier curve through four control points.</summary>
public sealed class BezierTween : Tween
{
    private readonly RectView view;

    public BezierTween(RectView view, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float duration) : base(view, duration)
    {
        this.view = view;
        P0 = p0; P1 = p1; P2 = p2; P3 = p3;
    }

    public Vector2 P0 { get; }
    public Vector2 P1 { get; }
    public Vector2 P2 { get; }
    public Vector2 P3 { get; }

    public static Vector2 Evaluate(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float u = 1 - t;
        // At t = 0.5 the weights are 1/8, 3/8, 3/8 and 1/8.
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    protected override void Apply(float progress) => view.AnchoredPosition = Evaluate(P0, P1, P2, P3, progress);
}
