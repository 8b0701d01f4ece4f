using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Animation;
using Zelq.Engine.Rendering;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

namespace Zelq.Game.Effects;

/// <summary>
/// Timed view animations as routines: the caller runs them on an owner and may wait for them. Each
/// step is written at the end of a frame; time is unscaled unless said otherwise.
/// </summary>
public static class RoutineUtils
{
    /// <summary>The frame's real duration, or 0 while the game is all but frozen (time scale below 0.01).</summary>
    internal static float UnscaledDelta(GameHost host)
    {
        var time = host.Time;
        return time.timeScale < 0.01f ? 0f : time.deltaTime / time.timeScale;
    }

    private static GameHost HostOf(Node node) => node.Host ?? GameHost.RequireCurrent();

    /// <summary>
    /// Calls <paramref name="write"/> with the elapsed time once a frame, at the frame's end, while the time
    /// is below (or, <paramref name="inclusive"/>, at most) <paramref name="duration"/>; then <paramref name="final"/>.
    /// </summary>
    private static IEnumerator Timed(GameHost host, float duration, bool inclusive, Action<float> write, Action final)
    {
        float t = 0f;
        long frame = host.Time.frameCount;
        while (inclusive ? t <= duration : t < duration)
        {
            write(t);
            yield return WaitForEndOfFrame.Instance;
            if (host.Time.frameCount != frame)
            {
                t += UnscaledDelta(host);
                frame = host.Time.frameCount;
            }
        }
        final();
    }

    private static float Ratio(float t, float duration) => duration > 0f ? t / duration : 1f;

    public static IEnumerator FadeGraphic(RectView view, float duration, float fromAlpha, float toAlpha)
    {
        var start = view.Color;
        return Timed(HostOf(view), duration, inclusive: true,
            t => view.Color = start.WithAlpha(fromAlpha + (toAlpha - fromAlpha) * Ratio(t, duration)),
            () => view.Color = view.Color.WithAlpha(toAlpha));
    }

    public static IEnumerator FadeGraphicColor(RectView view, float duration, Color from, Color to) =>
        Timed(HostOf(view), duration, inclusive: true,
            t => view.Color = Color.Lerp(from, to, Ratio(t, duration)),
            () => view.Color = to);

    public static IEnumerator FadeInGraphic(RectView view, float duration)
    {
        float a0 = view.Color.Alpha;
        return Timed(HostOf(view), duration, inclusive: true,
            t => view.Color = view.Color.WithAlpha(a0 * Ratio(t, duration)),
            () => view.Color = view.Color.WithAlpha(a0));
    }

    public static IEnumerator FadeOutGraphic(RectView view, float duration)
    {
        float a0 = view.Color.Alpha;
        // Counting the rest down from the duration: alpha = a0 × rest / duration while the rest is not negative.
        return Timed(HostOf(view), duration, inclusive: true,
            t => view.Color = view.Color.WithAlpha(a0 * Ratio(duration - t, duration)),
            () => view.Color = view.Color.WithAlpha(0f));
    }

    /// <summary>
    /// Fades a whole subtree: every view keeps its colour and gets alpha = (from → to) × its base, the base
    /// being 1 with <paramref name="forceAlpha"/>, else the alpha it had at the start.
    /// </summary>
    public static IEnumerator FadeAllChildren(RectView parent, float duration, float fromAlpha, float toAlpha,
        bool forceAlpha = false, float delay = 0f)
    {
        var views = new List<(RectView View, Color Color, float Base)>();
        foreach (var v in parent.Descendants().OfType<RectView>().Prepend(parent))
            views.Add((v, v.Color, forceAlpha ? 1f : v.Color.Alpha));
        return FadeAll(HostOf(parent), views, duration, fromAlpha, toAlpha, delay);
    }

    private static IEnumerator FadeAll(GameHost host, List<(RectView View, Color Color, float Base)> views,
        float duration, float fromAlpha, float toAlpha, float delay)
    {
        foreach (var (view, color, baseAlpha) in views)
            view.Color = color.WithAlpha(fromAlpha * baseAlpha);
        if (delay > 0f) yield return new WaitForSeconds(delay);
        yield return Timed(host, duration, inclusive: true,
            t =>
            {
                float a = fromAlpha + (toAlpha - fromAlpha) * Ratio(t, duration);
                foreach (var (view, color, baseAlpha) in views)
                    view.Color = color.WithAlpha(a * baseAlpha);
            },
            () =>
            {
                foreach (var (view, color, baseAlpha) in views)
                    view.Color = color.WithAlpha(toAlpha * baseAlpha);
            });
    }

    public static IEnumerator ScaleTransform(RectView view, AnimationCurve curve, float duration, float from, float to) =>
        Timed(HostOf(view), duration, inclusive: false,
            t =>
            {
                float s = from + curve.Evaluate(Ratio(t, duration)) * (to - from);
                view.Scale = new Vector2(s, s);
            },
            () =>
            {
                float s = to * curve.Evaluate(1f);
                view.Scale = new Vector2(s, s);
            });

    /// <summary>Scales the width only, around a vertical edge or line given by <paramref name="pivotX"/>.</summary>
    public static IEnumerator ScaleRectOnX(RectView view, AnimationCurve curve, float pivotX, float duration, float from, float to)
    {
        view.SetPivotInPlace(new Vector2(pivotX, view.Pivot.Y));
        return Timed(HostOf(view), duration, inclusive: false,
            t => view.Scale = new Vector2(from + curve.Evaluate(Ratio(t, duration)) * (to - from), 1f),
            () => view.Scale = new Vector2(to * curve.Evaluate(1f), 1f));
    }

    /// <summary>Scales the height only, around a horizontal edge or line given by <paramref name="pivotY"/>.</summary>
    public static IEnumerator ScaleRectOnY(RectView view, AnimationCurve curve, float pivotY, float duration, float from, float to)
    {
        view.SetPivotInPlace(new Vector2(view.Pivot.X, pivotY));
        return Timed(HostOf(view), duration, inclusive: false,
            t => view.Scale = new Vector2(1f, from + curve.Evaluate(Ratio(t, duration)) * (to - from)),
            () => view.Scale = new Vector2(1f, to * curve.Evaluate(1f)));
    }

    public static IEnumerator MoveRectTransform(RectView view, float duration, Vector2 target, AnimationCurve curve)
    {
        var p0 = view.AnchoredPosition;
        return Timed(HostOf(view), duration, inclusive: false,
            t => view.AnchoredPosition = p0 + (target - p0) * curve.Evaluate(Ratio(t, duration)),
            () => view.AnchoredPosition = target);
    }

    /// <summary>
    /// Turns a view by <paramref name="angle"/> degrees, eased by <paramref name="curve"/> (linear without one).
    /// Views lie flat on the canvas, so only <see cref="RotationAxis.Z"/> can turn them.
    /// </summary>
    public static IEnumerator RotateObjectWithAngle(RectView view, float angle, RotationAxis axis, float duration,
        AnimationCurve? curve = null)
    {
        if (axis != RotationAxis.Z)
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "Views turn about the z axis only.");
        float v0 = view.Rotation;
        return Timed(HostOf(view), duration, inclusive: true,
            t =>
            {
                float r = Ratio(t, duration);
                float c = curve?.Evaluate(r) ?? r;
                view.Rotation = v0 + angle * Math.Clamp(c, 0f, 2f);
            },
            () => view.Rotation = v0 + angle);
    }
}
