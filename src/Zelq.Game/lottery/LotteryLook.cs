using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>The lottery's own pieces in the game's look: balls by number range, ticket cards, hit marks.</summary>
public static class LotteryLook
{
    /// <summary>A matched number's background: a bright yellow.</summary>
    public static readonly Color HitYellow = new(255, 235, 4);

    /// <summary>The background of a ticket number that did not match.</summary>
    public static readonly Color NumberBackground = Color.Hex("#F3F0FF");
    public static readonly Color NumberText = Color.Hex("#2A2060");

    private static readonly Color[] rangeColours =
    [
        Theme.Gold, Color.Hex("#5B8CFF"), Theme.Warm, Color.Hex("#B36BFF"), Theme.Money,
    ];

    // Orange, sky blue, bluish green, reddish purple and blue of the Okabe–Ito set: apart under every common colour-vision deficiency.
    private static readonly Color[] colourSafeRangeColours =
    [
        Color.Hex("#E69F00"), Color.Hex("#56B4E9"), Color.Hex("#009E73"), Color.Hex("#CC79A7"), Color.Hex("#0072B2"),
    ];

    /// <summary>Whether the player chose the colour-blind friendly look.</summary>
    public static bool ColourSafe => Care.CareManager.instance?.ColourSafe ?? false;

    /// <summary>The colour of a drawn ball: one per range of ten (1–9, 10–19, … 40–49), as on a real drum.</summary>
    public static Color BallColor(int number)
    {
        var colours = ColourSafe ? colourSafeRangeColours : rangeColours;
        return colours[Math.Clamp(number / 10, 0, colours.Length - 1)];
    }

    /// <summary>The ring round a matched number in the colour-blind friendly look, so a hit shows by shape too.</summary>
    public static readonly Color HitRing = Color.Hex("#1A1440");
    public const float HitRingThickness = 10f;

    /// <summary>A ball of <paramref name="number"/>'s range with the number on its face, drawn straight onto the renderer.</summary>
    public static void DrawNumberedBall(IRenderer r, RectF rect, float alpha, int number)
    {
        var c = rect.Center;
        float s = Math.Min(rect.Width, rect.Height) / 2f;
        r.FillCircle(c, s, BallColor(number).FadeBy(alpha));
        r.FillCircle(c, s * 0.62f, Color.White.FadeBy(alpha));
        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float size = s * 0.8f;
        var extent = r.MeasureText(text, size, FontStyle.Bold);
        r.DrawText(text, c - extent / 2, size, FontStyle.Bold, NumberText.FadeBy(alpha));
    }

    /// <summary>A drawn ball: its range colour, a white face and a bold number.</summary>
    public static BallView Ball(RectView parent, string name, float size)
    {
        var ball = parent.AddChild(new BallView(name));
        ball.SizeDelta = new Vector2(size, size);
        return ball;
    }
}
