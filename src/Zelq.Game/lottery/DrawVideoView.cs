using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Media;
using Zelq.Engine.Rendering;
using Zelq.Game.Core.Book;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>
/// The draw animation, drawn by code: a glass drum in which the 49 balls tumble, and the drawn
/// balls rolling out of it one by one into a tray. The drawn balls are the numbers the screen
/// hands over (<see cref="ShowNumbers"/>), the backend's published result; before it has any they
/// roll out blank. Every frame is a pure function of the clip time, so seeking shows the same
/// picture as playing there.
/// </summary>
public sealed class DrawVideoView : ProceduralVideoView
{
    public const double DefaultLength = 45;
    public const double DefaultFrameRate = 30;
    /// <summary>Seconds a drawn ball takes from the drum's mouth to its place in the tray.</summary>
    public const double RollSeconds = 1.6;
    /// <summary>Seconds the drum needs to get up to speed, and to slow down once the last ball is out.</summary>
    private const double SpinUp = 2.5;

    /// <summary>Where each ball lies when the drum stands still, as a fraction of the room balls have from the centre.</summary>
    private static readonly Vector2[] restPile = BuildPile();

    private readonly int[] shown = new int[LotteryManager.nNumbersToSelect];
    private readonly double[] arrivals = new double[LotteryManager.nNumbersToSelect];
    private int shownCount;
    private bool hasNumbers;
    // The tumbling balls as pictures, for the ball size last drawn (index = number).
    private BallPicture[] tumbling = [];

    public DrawVideoView(string? name = "DrawVideo") : base(name, DefaultLength, DefaultFrameRate)
    {
        SetArrivals(33, []);
        AddComponent(new BurstCue(this));
    }

    /// <summary>The numbers the drawn balls carry, in draw order; empty before <see cref="ShowNumbers"/>.</summary>
    public IReadOnlyList<int> Numbers => hasNumbers ? shown.Take(shownCount).ToArray() : [];

    /// <summary>When ball i lands in the tray, in clip seconds.</summary>
    public IReadOnlyList<double> Arrivals => arrivals;

    /// <summary>
    /// The published numbers to roll out, and when each lands: the reveal start plus its delay. A
    /// number outside 1–49 or a list of another length than six is not shown: the balls stay blank.
    /// </summary>
    public void ShowNumbers(IReadOnlyList<int> numbers, double revealStart, IReadOnlyList<float> delays)
    {
        SetArrivals(revealStart, delays);
        hasNumbers = numbers.Count == shown.Length && numbers.All(n => n is >= 1 and <= LotteryManager.nMaxNumbers);
        shownCount = hasNumbers ? numbers.Count : 0;
        for (int i = 0; i < shown.Length; i++) shown[i] = hasNumbers ? numbers[i] : 0;
    }

    public void ClearNumbers()
    {
        hasNumbers = false;
        shownCount = 0;
        Array.Clear(shown);
    }

    private void SetArrivals(double revealStart, IReadOnlyList<float> delays)
    {
        for (int i = 0; i < arrivals.Length; i++)
            arrivals[i] = Math.Min(length - 0.5, revealStart + (i < delays.Count ? delays[i] : i * 1.2));
    }

    // ---------------------------------------------------------------- geometry (fractions of the clip's rectangle)

    /// <summary>Where the drum sits: its centre and radius, in the rectangle's local space.</summary>
    public static (Vector2 Center, float Radius) Drum(RectF rect)
    {
        float r = Math.Min(rect.Width * 0.40f, rect.Height * 0.31f);
        return (new Vector2(rect.Center.X, rect.Y + rect.Height * 0.37f), r);
    }

    /// <summary>The tray place of drawn ball <paramref name="index"/>: its centre and radius.</summary>
    public static (Vector2 Center, float Radius) TraySlot(RectF rect, int index)
    {
        float pitch = rect.Width / (LotteryManager.nNumbersToSelect + 0.6f);
        float r = Math.Min(pitch * 0.42f, rect.Height * 0.06f);
        float x = rect.X + pitch * (index + 0.8f);
        return (new Vector2(x, rect.Y + rect.Height * 0.8f), r);
    }

    // ---------------------------------------------------------------- drawing

    protected override void DrawFrame(IRenderer renderer, RectF rect, double t, long frameIndex, float alpha)
    {
        var (c, R) = Drum(rect);
        float ballR = R * 0.105f;
        double firstExit = arrivals[0] - RollSeconds;
        double lastArrival = arrivals[^1];
        // Spin builds up, holds while the balls are drawn, and the rest settle once the last is out.
        double spin = Smooth(t / SpinUp) * (1 - Smooth((t - lastArrival) / SpinUp));
        double angle = Phase(t, lastArrival);

        DrawStand(renderer, rect, c, R, alpha);
        renderer.FillCircle(c, R, Color.Hex("#1B2160").WithAlpha(0.85f * alpha));
        // The tray lies clear of the balls, glass and spokes drawn next, so drawing it before them looks
        // the same, and it joins the still calls a repaint copies instead of drawing again.
        DrawTray(renderer, rect, alpha);

        for (int n = 1; n <= LotteryManager.nMaxNumbers; n++)
        {
            int drawnIndex = hasNumbers ? Array.IndexOf(shown, n, 0, shownCount) : -1;
            if (drawnIndex >= 0 && t >= arrivals[drawnIndex] - RollSeconds) continue;
            // Without numbers the drum still gives up one ball per draw, from the top of its order.
            if (!hasNumbers && n > LotteryManager.nMaxNumbers - LotteryManager.nNumbersToSelect &&
                t >= arrivals[LotteryManager.nMaxNumbers - n] - RollSeconds) continue;
            var at = TumblePosition(n, c, R - ballR * 1.1f, t, spin, angle);
            // A fading ball is not the picture kept of it.
            if (alpha >= 1f) renderer.DrawPicture(TumblingBall(n, ballR), at);
            else BallPicture.Draw(renderer, at, ballR, n, alpha, small: true);
        }

        // Glass, rim and spokes over the balls.
        renderer.FillRing(c, R * 0.80f, R * 0.93f, 300, 340, Color.White.WithAlpha(0.18f * alpha));
        renderer.StrokeCircle(c, R, R * 0.05f, Theme.GoldDark.FadeBy(alpha));
        renderer.StrokeCircle(c, R * 0.965f, R * 0.02f, Theme.GoldLight.WithAlpha(0.7f * alpha));
        for (int s = 0; s < 3; s++)
        {
            double a = angle + s * Math.PI * 2 / 3;
            var dir = new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
            renderer.DrawLine(c - dir * R * 0.95f, c + dir * R * 0.95f, R * 0.015f, Theme.GoldLight.WithAlpha(0.35f * alpha));
        }
        renderer.FillCircle(c, R * 0.08f, Theme.Gold.FadeBy(alpha));

        var mouth = c + new Vector2(0, R);
        for (int i = 0; i < arrivals.Length; i++)
        {
            double u = (t - (arrivals[i] - RollSeconds)) / RollSeconds;
            if (u < 0) continue;
            var (slot, slotR) = TraySlot(rect, i);
            // The screen's own ball fades in over the landed one; drawing on under it keeps the place filled.
            double e = EaseOutBounce(Math.Min(1, u));
            var p = Vector2.Lerp(mouth, slot, (float)e);
            float r = ballR + (slotR - ballR) * (float)Math.Min(1, u * 1.5);
            BallPicture.Draw(renderer, p, r, hasNumbers ? shown[i] : 0, alpha, small: false);
        }
        if (t < firstExit) DrawMouth(renderer, mouth, ballR, alpha);
    }

    private static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    // The drum's turn: quick while it mixes, slower once the last ball is out.
    private static double Phase(double t, double lastArrival) =>
        t < lastArrival ? t * 1.9 : lastArrival * 1.9 + (t - lastArrival) * 0.6;

    private static double EaseOutBounce(double x)
    {
        const double n1 = 7.5625, d1 = 2.75;
        if (x < 1 / d1) return n1 * x * x;
        if (x < 2 / d1) return n1 * (x -= 1.5 / d1) * x + 0.75;
        if (x < 2.5 / d1) return n1 * (x -= 2.25 / d1) * x + 0.9375;
        return n1 * (x -= 2.625 / d1) * x + 0.984375;
    }

    /// <summary>
    /// Where ball <paramref name="n"/> is: piled at the drum's bottom at rest, flung round its wall
    /// while it spins. Each ball has its own fixed pace and path, so the mix looks random but every
    /// frame can be drawn again exactly.
    /// </summary>
    private static Vector2 TumblePosition(int n, Vector2 c, float room, double t, double spin, double drumAngle)
    {
        var rest = c + restPile[n - 1] * room;

        double h1 = Hash(n * 12.9898), h2 = Hash(n * 78.233), h3 = Hash(n * 37.719);
        double theta = drumAngle * (0.6 + 0.8 * h1) + h2 * Math.PI * 2 + Math.Sin(t * (1.3 + h3) + n) * 0.9;
        double radius = room * (0.25 + 0.72 * Math.Abs(Math.Sin(t * (0.9 + 1.4 * h2) + h1 * 6)));
        var flying = c + new Vector2((float)(Math.Cos(theta) * radius), (float)(Math.Sin(theta) * radius));
        return Vector2.Lerp(rest, flying, (float)spin);
    }

    // Rows from the bottom of the drum upwards, each as wide as the round wall lets it be.
    private static Vector2[] BuildPile()
    {
        const float spacing = 0.2434f; // a ball's width in room units, with a hair of air
        var pile = new List<Vector2>(LotteryManager.nMaxNumbers);
        for (float y = 0.92f; pile.Count < LotteryManager.nMaxNumbers; y -= spacing * 0.87f)
        {
            float half = MathF.Sqrt(Math.Max(0f, 1f - y * y));
            int count = (int)MathF.Floor(2 * half / spacing) + 1;
            for (int i = 0; i < count && pile.Count < LotteryManager.nMaxNumbers; i++)
                pile.Add(new Vector2((i - (count - 1) / 2f) * spacing, y));
        }
        return pile.ToArray();
    }

    private static double Hash(double x)
    {
        double s = Math.Sin(x) * 43758.5453;
        return s - Math.Floor(s);
    }

    private BallPicture TumblingBall(int number, float radius)
    {
        if (tumbling.Length == 0 || tumbling[number].Radius != radius)
        {
            tumbling = new BallPicture[LotteryManager.nMaxNumbers + 1];
            for (int n = 1; n < tumbling.Length; n++) tumbling[n] = new BallPicture(n, radius, small: true);
        }
        return tumbling[number];
    }

    private static void DrawStand(IRenderer r, RectF rect, Vector2 c, float R, float alpha)
    {
        var baseRect = new RectF(c.X - R * 0.55f, c.Y + R * 0.9f, R * 1.1f, R * 0.32f);
        r.FillRoundedRect(baseRect, R * 0.08f, Theme.GoldDark.FadeBy(alpha));
        r.FillRoundedRect(baseRect.Inset(R * 0.03f), R * 0.06f, Theme.Gold.FadeBy(alpha));
        r.FillCircle(c, R * 1.06f, Theme.Gold.WithAlpha(0.12f * alpha));
    }

    private static void DrawMouth(IRenderer r, Vector2 mouth, float ballR, float alpha) =>
        r.FillCircle(mouth, ballR * 1.1f, Theme.GoldDark.FadeBy(alpha));

    private static void DrawTray(IRenderer r, RectF rect, float alpha)
    {
        var (first, slotR) = TraySlot(rect, 0);
        var (last, _) = TraySlot(rect, LotteryManager.nNumbersToSelect - 1);
        var tray = new RectF(first.X - slotR * 1.5f, first.Y - slotR * 1.35f, last.X - first.X + slotR * 3f, slotR * 2.7f);
        r.FillRoundedRect(tray, slotR * 1.35f, Theme.Card.WithAlpha(0.9f * alpha));
        r.StrokeRoundedRect(tray, slotR * 1.35f, 3f, Theme.Gold.WithAlpha(0.6f * alpha));
        for (int i = 0; i < LotteryManager.nNumbersToSelect; i++)
        {
            var (p, rr) = TraySlot(rect, i);
            r.FillCircle(p, rr, Theme.BackgroundTop.WithAlpha(0.8f * alpha));
        }
    }

    // Bursts when a ball lands, a big one for the last; driven by the clip's clock, never by drawing.
    private sealed class BurstCue(DrawVideoView clip) : Component
    {
        private double last = -1;

        protected override void LateUpdate()
        {
            double now = clip.time;
            // Only a crossing while playing counts: a seek (a jump beyond one frame's advance) sets nothing off.
            double step = host.Time.unscaledDeltaTime * clip.playbackSpeed + 1e-6;
            bool played = last >= 0 && now >= last && now - last <= step;
            for (int i = 0; played && i < clip.arrivals.Length; i++)
            {
                double at = clip.arrivals[i];
                if (last < at && now >= at)
                {
                    if (i == clip.arrivals.Length - 1) RevealAnimationCamera.instance?.PlayBigBurst();
                    else RevealAnimationCamera.instance?.PlayRegularBurst();
                }
            }
            last = now;
        }
    }
}
