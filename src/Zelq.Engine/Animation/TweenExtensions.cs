using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;

namespace Zelq.Engine.Animation;

/// <summary>
/// Starting tweens on views and on a host's runner. Each runs in unscaled time with linear easing
/// until told otherwise, and dies with its view.
/// </summary>
public static class TweenExtensions
{
    private static TweenRunner RunnerOf(Node node) => (node.Host ?? GameHost.RequireCurrent()).Tweens;

    private static readonly Func<float, float, float, float> lerpFloat = (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> lerpVector = (a, b, t) => a + (b - a) * t;

    /// <summary>Fades the view's (and so its subtree's) alpha.</summary>
    public static PropertyTween<float> TweenAlpha(this RectView view, float to, float seconds) =>
        RunnerOf(view).Add(new PropertyTween<float>(view, () => view.Alpha, v => view.Alpha = v, to, seconds, lerpFloat));

    public static PropertyTween<Color> TweenColor(this RectView view, Color to, float seconds) =>
        RunnerOf(view).Add(new PropertyTween<Color>(view, () => view.Color, v => view.Color = v, to, seconds, Color.Lerp));

    /// <summary>Moves the view's anchored position.</summary>
    public static PropertyTween<Vector2> TweenMove(this RectView view, Vector2 to, float seconds) =>
        RunnerOf(view).Add(new PropertyTween<Vector2>(view, () => view.AnchoredPosition, v => view.AnchoredPosition = v, to, seconds, lerpVector));

    public static PropertyTween<Vector2> TweenScale(this RectView view, Vector2 to, float seconds) =>
        RunnerOf(view).Add(new PropertyTween<Vector2>(view, () => view.Scale, v => view.Scale = v, to, seconds, lerpVector));

    public static PropertyTween<Vector2> TweenScale(this RectView view, float to, float seconds) =>
        view.TweenScale(new Vector2(to, to), seconds);

    /// <summary>Turns the view to a rotation in degrees.</summary>
    public static PropertyTween<float> TweenRotation(this RectView view, float to, float seconds) =>
        RunnerOf(view).Add(new PropertyTween<float>(view, () => view.Rotation, v => view.Rotation = v, to, seconds, lerpFloat));

    /// <summary>Moves the view's anchored position along a cubic Bézier path from <paramref name="p0"/> to <paramref name="p3"/>.</summary>
    public static BezierTween TweenBezier(this RectView view, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float seconds) =>
        RunnerOf(view).Add(new BezierTween(view, p0, p1, p2, p3, seconds));

    public static PropertyTween<float> TweenFill(this ImageView image, float to, float seconds) =>
        RunnerOf(image).Add(new PropertyTween<float>(image, () => image.FillAmount, v => image.FillAmount = v, to, seconds, lerpFloat));

    /// <summary>Kills every tween of the view; with <paramref name="complete"/> they jump to their end first.</summary>
    public static void KillTweens(this Node node, bool complete = false) => node.Host?.Tweens.KillTarget(node, complete);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/>; with an owner it dies with that node.</summary>
    public static DelayedCall DelayedCall(this TweenRunner runner, float seconds, Action action, Node? owner = null) =>
        runner.Add(new DelayedCall(owner, seconds, action));

    /// <summary>Animates a number and hands every step to <paramref name="onValue"/>.</summary>
    public static PropertyTween<float> Value(this TweenRunner runner, float from, float to, float seconds, Action<float> onValue, Node? owner = null) =>
        runner.Add(new PropertyTween<float>(owner, () => from, onValue, to, seconds, lerpFloat));
}
