using System.Globalization;
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>
/// A lottery ball showing the number of its text: the colour of the number's range, a white face
/// and a bold number. An empty or unreadable text shows a blank ball in the muted colour.
/// </summary>
public sealed class BallView : RectView
{
    private readonly TextView text;

    public BallView(string? name = null) : base(name)
    {
        text = AddChild(new TextView("Number")
        {
            Bold = true,
            Color = LotteryLook.NumberText,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Middle,
            WordWrap = false,
        });
        text.Stretch();
    }

    /// <summary>The text the ball shows; the drawing screen and the tickets write their numbers here.</summary>
    public TextView NumberText => text;

    /// <summary>A fixed colour instead of the number's range colour.</summary>
    public Color? OverrideColor { get; set; }

    public Color BodyColor =>
        OverrideColor ?? (int.TryParse(text.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? LotteryLook.BallColor(n)
            : Theme.TextMuted);

    protected override void OnLayout() => text.FontSize = Math.Min(Size.X, Size.Y) * 0.42f;

    protected override void OnDraw(IRenderer renderer, RectF rect, float alpha)
    {
        var c = rect.Center;
        float r = Math.Min(rect.Width, rect.Height) / 2f;
        var body = BodyColor;
        renderer.FillCircle(c + new Vector2(0, r * 0.08f), r, Theme.Shadow.FadeBy(alpha));
        renderer.FillCircle(c, r, body.FadeBy(alpha));
        renderer.FillCircle(c, r * 0.62f, Color.White.FadeBy(alpha));
        renderer.FillRing(c, r * 0.74f, r * 0.88f, 290, 345, Color.White.WithAlpha(0.55f * alpha));
    }
}
