using System.Globalization;
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Game.Core.Book;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>
/// A numbered ball of the draw animation: shadow, coloured body, white face, shine and number, each
/// a shape over the last. Drawn as one picture, the renderer can stamp the 49 tumbling balls instead
/// of rasterising five overlapping shapes for each every frame.
/// </summary>
internal sealed class BallPicture : IPicture
{
    private static readonly string[] numberTexts = Enumerable.Range(0, LotteryManager.nMaxNumbers + 1)
        .Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private readonly int number;
    private readonly float radius;
    private readonly bool small;

    public BallPicture(int number, float radius, bool small)
    {
        this.number = number;
        this.radius = radius;
        this.small = small;
        // The shadow hangs a tenth of the radius below the ball.
        Bounds = new RectF(-radius, -radius, 2 * radius, 2.1f * radius);
    }

    public float Radius => radius;

    public RectF Bounds { get; }

    public void Paint(IRenderer renderer, Vector2 origin) => Draw(renderer, origin, radius, number, 1f, small);

    /// <summary>Draws a ball faded by <paramref name="alpha"/>; a blank ball (number 0) is grey and carries no number.</summary>
    public static void Draw(IRenderer r, Vector2 p, float radius, int number, float alpha, bool small)
    {
        var body = number > 0 ? LotteryLook.BallColor(number) : Theme.TextMuted;
        r.FillCircle(p + new Vector2(0, radius * 0.1f), radius, Theme.Shadow.FadeBy(alpha));
        r.FillCircle(p, radius, body.FadeBy(alpha));
        r.FillCircle(p, radius * 0.62f, Color.White.FadeBy(alpha));
        r.FillRing(p, radius * 0.74f, radius * 0.88f, 290, 345, Color.White.WithAlpha(0.55f * alpha));
        if (number <= 0) return;
        var text = numberTexts[number];
        float size = radius * (small ? 0.8f : 0.84f);
        var extent = r.MeasureText(text, size, FontStyle.Bold);
        r.DrawText(text, p - extent / 2, size, FontStyle.Bold, LotteryLook.NumberText.FadeBy(alpha));
    }
}
