using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;

namespace Zelq.Game.Core;

/// <summary>
/// The full-screen "no connection" notice: dims and blocks everything below it and says the game
/// waits for the connection. It has no buttons; it goes away by itself when the connection is back.
/// </summary>
public sealed class NoInternetNotice : RectView, IBlockingNotice, ITextContent
{
    public const string Title = "No connection";
    public static readonly string[] MessageLines =
    [
        "Zelq Lottery needs the internet",
        "to keep your tickets and draws up to date.",
        "We'll carry on as soon as you're back online.",
    ];

    private static readonly Color Dim = new(6, 8, 28, 215);
    private static readonly Color CardTop = Color.Hex("#2B2F77");
    private static readonly Color CardBottom = Color.Hex("#4A2C86");
    private static readonly Color Gold = Color.Hex("#FFC940");
    private static readonly Color Soft = Color.Hex("#D9DCF7");

    public NoInternetNotice() : base("NoInternetNotice")
    {
        Stretch();
        RaycastTarget = true; // swallows every pointer event below it
    }

    /// <summary>A hidden notice as the last child of <paramref name="parent"/>.</summary>
    public static NoInternetNotice Create(RectView parent)
    {
        var notice = parent.AddChild(new NoInternetNotice());
        notice.SetActive(false);
        return notice;
    }

    public string Text => Title + "\n" + string.Join(" ", MessageLines);

    public bool IsShown => activeSelf;
    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);
    public void BringToFront() => SetAsLastSibling();

    protected override void OnDraw(IRenderer renderer, RectF rect, float alpha)
    {
        renderer.FillRect(rect, Dim.FadeBy(alpha));

        var center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var card = new RectF(center.X - 430, center.Y - 300, 860, 600);
        renderer.FillRoundedRect(new RectF(card.X + 6, card.Y + 14, card.Width, card.Height), 48, new Color(0, 0, 0, 90).FadeBy(alpha));
        renderer.FillGradient(card, 48, CardTop.FadeBy(alpha), CardBottom.FadeBy(alpha), GradientDirection.Vertical);
        renderer.StrokeRoundedRect(card, 48, 4, Gold.WithAlpha(0.55f).FadeBy(alpha));

        // A signal fan with a strike through it.
        var icon = new Vector2(center.X, card.Y + 190);
        for (int i = 0; i < 3; i++)
        {
            float r = 40 + i * 34;
            renderer.FillRing(icon, r, r + 16, -45, 45, Soft.WithAlpha(0.85f).FadeBy(alpha));
        }
        renderer.FillCircle(icon + new Vector2(0, -6), 12, Soft.FadeBy(alpha));
        renderer.DrawLine(icon + new Vector2(-90, -130), icon + new Vector2(90, 20), 12, Gold.FadeBy(alpha));

        DrawCentred(renderer, Title, center.X, card.Y + 250, 64, FontStyle.Bold, Gold.FadeBy(alpha));
        float y = card.Y + 350;
        foreach (var line in MessageLines)
        {
            DrawCentred(renderer, line, center.X, y, 38, FontStyle.Regular, Soft.FadeBy(alpha));
            y += renderer.LineHeight(38, FontStyle.Regular);
        }
    }

    private static void DrawCentred(IRenderer renderer, string text, float centerX, float top, float size, FontStyle style, Color color)
    {
        var measured = renderer.MeasureText(text, size, style);
        renderer.DrawText(text, new Vector2(centerX - measured.X / 2, top), size, style, color);
    }
}
