using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>The lottery's host: a cheerful golden ball with a face and a top hat, bobbing gently.</summary>
public sealed class HostCharacterView : RectView
{
    public HostCharacterView(string? name = null) : base(name) { }

    // The bob is small and slow, under a pixel a step at this rate: it looks as smooth as moving every
    // frame, and the window repaints the host a sixth as often.
    private const double StepSeconds = 1.0 / 10;

    protected override void OnDraw(IRenderer r, RectF rect, float alpha)
    {
        double now = Host?.Time.unscaledTime ?? 0;
        double t = Math.Floor(now / StepSeconds) * StepSeconds;
        Host?.RequestFrameIn(TimeSpan.FromSeconds(t + StepSeconds - now));
        float s = Math.Min(rect.Width, rect.Height) / 2f;
        var c = rect.Center + new Vector2(0, (float)Math.Sin(t * 2.2) * s * 0.04f + s * 0.1f);
        float body = s * 0.72f;
        r.FillCircle(c + new Vector2(0, body * 0.1f), body, Theme.Shadow.FadeBy(alpha));
        r.FillCircle(c, body, Theme.Gold.FadeBy(alpha));
        r.FillRing(c, body * 0.78f, body * 0.9f, 290, 345, Color.White.WithAlpha(0.5f * alpha));
        // Eyes that blink now and then, cheeks and a wide smile.
        bool blink = t % 3.7 < 0.12;
        foreach (float side in new[] { -1f, 1f })
        {
            var eye = c + new Vector2(side * body * 0.32f, -body * 0.12f);
            if (blink) r.DrawLine(eye - new Vector2(body * 0.1f, 0), eye + new Vector2(body * 0.1f, 0), body * 0.05f, Theme.TextOnGold.FadeBy(alpha));
            else
            {
                r.FillCircle(eye, body * 0.12f, Color.White.FadeBy(alpha));
                r.FillCircle(eye + new Vector2(0, body * 0.02f), body * 0.065f, Theme.TextOnGold.FadeBy(alpha));
            }
            r.FillCircle(c + new Vector2(side * body * 0.55f, body * 0.18f), body * 0.1f, Theme.Warm.WithAlpha(0.45f * alpha));
        }
        r.FillRing(c + new Vector2(0, body * 0.12f), body * 0.34f, body * 0.44f, 100, 260, Theme.TextOnGold.FadeBy(alpha));
        // Top hat with a gold band.
        var brim = new RectF(c.X - body * 0.62f, c.Y - body * 1.02f, body * 1.24f, body * 0.16f);
        r.FillRoundedRect(brim, body * 0.08f, Theme.BackgroundTop.FadeBy(alpha));
        var crown = new RectF(c.X - body * 0.4f, c.Y - body * 1.62f, body * 0.8f, body * 0.64f);
        r.FillRoundedRect(crown, body * 0.1f, Theme.BackgroundTop.FadeBy(alpha));
        r.FillRect(new RectF(crown.X, crown.Bottom - body * 0.2f, crown.Width, body * 0.12f), Theme.Warm.FadeBy(alpha));
    }
}
