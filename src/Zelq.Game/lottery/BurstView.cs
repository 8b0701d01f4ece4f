using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>
/// A celebration effect: rays and sparks flying out from the centre and fading, replayed each time
/// the view is shown. Its strength sets how many sparks there are and how far they fly.
/// </summary>
public sealed class BurstView : RectView
{
    private double shownAt;

    public BurstView(string? name = null, float strength = 1f) : base(name)
    {
        Strength = strength;
    }

    public float Strength { get; set; }
    /// <summary>Seconds one burst lasts.</summary>
    public float Duration { get; set; } = 1.8f;

    protected override void OnActivated() => shownAt = Host?.Time.unscaledTime ?? 0;

    protected override void OnDraw(IRenderer renderer, RectF rect, float alpha)
    {
        double age = (Host?.Time.unscaledTime ?? 0) - shownAt;
        float u = (float)(age / Duration);
        if (u >= 1f || u < 0f) return;
        var c = rect.Center;
        float reach = Math.Min(rect.Width, rect.Height) / 2f;
        float fade = (1 - u) * alpha;
        int rays = (int)(10 + 8 * Strength);
        for (int i = 0; i < rays; i++)
        {
            float a = i * MathF.Tau / rays + u * 0.6f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float inner = reach * (0.15f + 0.5f * u), outer = reach * (0.35f + 0.65f * u);
            var colour = (i % 2 == 0 ? Theme.GoldLight : Theme.Warm).WithAlpha(0.8f * fade);
            renderer.DrawLine(c + dir * inner, c + dir * outer, reach * 0.025f * (1 - u) + 2, colour);
        }
        int sparks = (int)(14 + 16 * Strength);
        for (int i = 0; i < sparks; i++)
        {
            float a = i * 2.399963f; // the golden angle spreads them evenly
            float d = reach * (0.2f + 0.8f * u) * (0.55f + 0.45f * ((i * 37 % 11) / 10f));
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d + new Vector2(0, reach * 0.25f * u * u);
            var colour = (i % 3) switch { 0 => Theme.Gold, 1 => Theme.Money, _ => Color.White };
            renderer.FillCircle(p, reach * 0.022f * (1 - u * 0.6f) + 1.5f, colour.WithAlpha(fade));
        }
    }
}
