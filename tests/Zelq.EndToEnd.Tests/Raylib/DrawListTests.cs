/*
 * Compares recorded drawing calls with each other, without opening a window. The tests record
 * calls into DrawList objects, then ask SameAs whether two recordings are equal, or ChangedAreas
 * which rectangles of the canvas differ between a newer list and an older one. Screen records a
 * common backdrop and lets the caller append calls, so two lists can differ in one known part. The
 * expected areas are worked out by hand from the coordinates of those calls.
 */
using System.Numerics;
using Zelq.Engine.Raylib;
using Zelq.Engine.Rendering;

namespace Zelq.EndToEnd.Tests.Raylib;

public class DrawListTests
{
    /// <summary>
    /// Shared by the lists under test, so text that they compare is measured in the same way.
    /// </summary>
    private static readonly HeadlessRenderer measurer = new();
    private sealed class Texture : ITexture
    {
        public int Width => 4;
        public int Height => 4;
        public void Dispose() { }
    }
    /// <summary>
    /// Both have the same size, so only the identity of the texture can tell the two versions of
    /// the "texture" call apart.
    /// </summary>
    private static readonly ITexture textureA = new Texture(), textureB = new Texture();
    private sealed class Dot : IPicture
    {
        /// <summary>
        /// Encloses the circle that Paint draws: radius 5 around the origin reaches from -5 to 5 on
        /// both axes.
        /// </summary>
        public RectF Bounds => new(-5, -5, 10, 10);
        public void Paint(IRenderer renderer, Vector2 origin) => renderer.FillCircle(origin, 5, Color.Red);
    }
    /// <summary>
    /// One instance serves both versions of the "picture" call, which leaves the position as the
    /// only difference.
    /// </summary>
    private static readonly IPicture dot = new Dot();

    /// <summary>Every drawing call, drawn with a parameter that the test varies.</summary>
    public static TheoryData<string, Action<IRenderer, float>> Calls => new()
    {
        { "transform", (r, v) => { r.PushTransform(Matrix3x2.CreateRotation(v)); r.PopTransform(); } },
        { "clip", (r, v) => { r.PushClip(new RectF(0, 0, v, 10)); r.PopClip(); } },
        { "rect", (r, v) => r.FillRect(new RectF(v, 0, 10, 10), Color.Red) },
        { "rounded", (r, v) => r.FillRoundedRect(new RectF(0, 0, 10, 10), v, Color.Red) },
        { "stroke", (r, v) => r.StrokeRoundedRect(new RectF(0, 0, 10, 10), 2, v, Color.Red) },
        { "gradient", (r, v) => r.FillGradient(new RectF(0, 0, 10, 10), 2, Color.Red, Color.Lerp(Color.Red, Color.Blue, v), GradientDirection.Vertical) },
        { "circle", (r, v) => r.FillCircle(new Vector2(v, 1), 5, Color.Red) },
        { "circle outline", (r, v) => r.StrokeCircle(Vector2.One, 5, v, Color.Red) },
        { "ring", (r, v) => r.FillRing(Vector2.One, 2, 5, 0, 90 + v, Color.Red) },
        { "triangle", (r, v) => r.FillTriangle(Vector2.Zero, Vector2.One, new Vector2(v, 0), Color.Red) },
        { "line", (r, v) => r.DrawLine(Vector2.Zero, new Vector2(v, 3), 2, Color.Red) },
        { "texture", (r, v) => r.DrawTexture(v > 0.5f ? textureB : textureA, new RectF(0, 0, 4, 4), new RectF(0, 0, 8, 8), Color.White) },
        { "text", (r, v) => r.DrawText(v > 0.5f ? "Zelq €" : "Zelq £", Vector2.Zero, 40, FontStyle.Bold, Color.White) },
        { "picture", (r, v) => r.DrawPicture(dot, new Vector2(v, 3)) },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_replay_draws_the_same_and_any_changed_parameter_is_a_different_picture(string name, Action<IRenderer, float> draw)
    {
        var first = new DrawList(measurer);
        var again = new DrawList(measurer);
        var changed = new DrawList(measurer);
        var replayed = new DrawList(measurer);
        draw(first, 0.25f);
        draw(again, 0.25f);
        // 0.75 lies beyond the 0.5 at which the texture and text calls switch to their other
        // texture or string; the remaining calls use the number itself. A call whose varied
        // parameter was not compared would look unchanged here.
        draw(changed, 0.75f);
        // A DrawList is itself a renderer, so replaying into another list records the calls that a
        // screen would have received.
        first.Replay(replayed);

        Assert.True(first.SameAs(again), name);
        Assert.True(first.SameAs(replayed), name);
        Assert.False(first.SameAs(changed), name);
    }

    [Fact]
    public void Extra_or_missing_calls_are_a_different_picture()
    {
        var one = new DrawList(measurer);
        var two = new DrawList(measurer);
        one.FillRect(new RectF(0, 0, 1, 1), Color.Red);
        two.FillRect(new RectF(0, 0, 1, 1), Color.Red);
        two.FillRect(new RectF(0, 0, 1, 1), Color.Red);

        // The first call is the same in both, so comparing only the calls they have in common
        // would wrongly report equality.
        Assert.False(one.SameAs(two));
        two.Clear();
        // Now the difference runs the other way: two is empty while one still holds its rectangle.
        Assert.False(one.SameAs(two));
        // A list has to answer measurements while it records, and must give the same size as the
        // renderer it was built with.
        Assert.Equal(measurer.MeasureText("abc", 30, FontStyle.Regular), one.MeasureText("abc", 30, FontStyle.Regular));
    }

    /// <summary>A static backdrop with a card far below and a small badge in a clipped strip; <paramref name="change"/> varies one part.</summary>
    private static DrawList Screen(Action<DrawList>? change = null)
    {
        var list = new DrawList(measurer);
        list.FillGradient(new RectF(0, 0, 1080, 1920), 0, Color.Blue, Color.Red, GradientDirection.Vertical);
        list.FillRoundedRect(new RectF(100, 1500, 880, 200), 24, Color.White);
        list.PushClip(new RectF(0, 200, 1080, 100));
        // Moves the circle below, centred on (20, 20) with radius 20, to 500..540 by 220..260,
        // which lies inside the clipped strip of 200..300.
        list.PushTransform(Matrix3x2.CreateTranslation(500, 220));
        list.FillCircle(new Vector2(20, 20), 20, Color.Red);
        list.PopTransform();
        list.PopClip();
        // Runs after both pops, so the added calls use plain canvas coordinates, are not clipped
        // and paint over the backdrop.
        change?.Invoke(list);
        return list;
    }

    [Fact]
    public void A_change_under_an_opaque_panel_both_pictures_draw_later_is_no_change_until_the_panel_goes()
    {
        // Roughly where the countdown text is painted: 200..280 by 600..640. The default panel,
        // 100..980 by 400..1300, covers it entirely.
        var countdown = new RectF(200, 600, 80, 40);
        // A countdown on the screen behind a popup: a dimming veil, then the popup's panel and its title.
        static DrawList Behind(string seconds, Color panel, Matrix3x2 turn, RectF? at = null, bool open = true) => Screen(l =>
        {
            // Recorded before the veil and the panel, so both paint over it. The veil is
            // translucent and cannot hide the text by itself.
            l.DrawText(seconds, new Vector2(200, 600), 40, FontStyle.Bold, Color.Red);
            if (!open) return;
            l.FillRect(new RectF(0, 0, 1080, 1920), Color.Black.WithAlpha(0.6f));
            l.PushTransform(turn);
            l.FillRoundedRect(at ?? new RectF(100, 400, 880, 900), 40, panel);
            l.PopTransform();
            l.DrawText("Settings", new Vector2(300, 450), 60, FontStyle.Bold, Color.Black);
        });
        var still = Matrix3x2.Identity;
        // The seconds differ between the lists, but the same opaque, unturned panel covers them in
        // both, so nothing visible has changed.
        Assert.Empty(Behind("10s", Color.White, still).ChangedAreas(Behind("11s", Color.White, still)));
        // Near the panel's side, between its rounded corners, it is hidden too.
        Assert.Empty(Behind("10s", Color.White, still, new RectF(170, 400, 700, 900)).ChangedAreas(Behind("11s", Color.White, still, new RectF(170, 400, 700, 900))));

        // Each case breaks one condition for hiding the countdown, so its change must be reported.
        // The half-covering panel starts at x 240 while the text starts at 200. The corner case
        // has a corner square of 180..220 by 580..620, which overlaps the text. The moved panel
        // covers the text in both lists, but at a different place in each.
        var shows = new (string Why, DrawList Now, DrawList Before)[]
        {
            ("see-through panel", Behind("10s", Color.White.WithAlpha(0.9f), still), Behind("11s", Color.White.WithAlpha(0.9f), still)),
            ("turned panel", Behind("10s", Color.White, Matrix3x2.CreateRotation(0.01f)), Behind("11s", Color.White, Matrix3x2.CreateRotation(0.01f))),
            ("panel over half of it", Behind("10s", Color.White, still, new RectF(240, 400, 700, 900)), Behind("11s", Color.White, still, new RectF(240, 400, 700, 900))),
            ("in its rounded corner", Behind("10s", Color.White, still, new RectF(180, 580, 700, 900)), Behind("11s", Color.White, still, new RectF(180, 580, 700, 900))),
            ("panel that moved", Behind("10s", Color.White, still, new RectF(100, 402, 880, 900)), Behind("11s", Color.White, still)),
            ("popup closed", Behind("10s", Color.White, still, open: false), Behind("11s", Color.White, still)),
        };
        // A single area must hold the whole countdown; further areas are allowed, since closing or
        // moving the popup changes other parts too.
        foreach (var (why, now, before) in shows)
            Assert.True(now.ChangedAreas(before).Exists(a => a.Left <= countdown.Left && a.Top <= countdown.Top && a.Right >= countdown.Right && a.Bottom >= countdown.Bottom), why);
    }

    [Fact]
    public void Changed_areas_cover_what_differs_and_nothing_far_from_it()
    {
        static bool Covers(RectF outer, RectF inner) => outer.Left <= inner.Left && outer.Top <= inner.Top && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom;
        var shown = Screen();
        // The two lists were recorded separately, so the result depends on equal calls and not on
        // the same object.
        Assert.Empty(Screen().ChangedAreas(shown));

        // A view that moved, with calls of its own unchanged: both where it was and where it is now.
        var moved = new DrawList(measurer);
        // Repeats the calls of Screen with one difference, the translation, which is (560, 250)
        // instead of (500, 220).
        moved.FillGradient(new RectF(0, 0, 1080, 1920), 0, Color.Blue, Color.Red, GradientDirection.Vertical);
        moved.FillRoundedRect(new RectF(100, 1500, 880, 200), 24, Color.White);
        moved.PushClip(new RectF(0, 200, 1080, 100));
        moved.PushTransform(Matrix3x2.CreateTranslation(560, 250));
        moved.FillCircle(new Vector2(20, 20), 20, Color.Red);
        moved.PopTransform();
        moved.PopClip();
        var areas = moved.ChangedAreas(shown);
        // The circle was at 500..540 by 220..260 and is now at 560..600 by 250..290. One area
        // around both would be 100 wide and break the limit of 60 below.
        Assert.Contains(areas, a => Covers(a, new RectF(500, 220, 40, 40)));
        Assert.Contains(areas, a => Covers(a, new RectF(560, 250, 40, 40)));
        // ... but no further than the clip lets it paint, and not the card.
        Assert.All(areas, a => Assert.True(a.Top >= 200 && a.Bottom <= 300 && a.Width < 60, a.ToString()));

        // Two changes far apart are two small areas; two that touch are one.
        var twoTexts = Screen(l =>
        {
            l.DrawText("10s", new Vector2(120, 1520), 40, FontStyle.Bold, Color.Red);
            l.DrawText("59m 10s", new Vector2(120, 600), 40, FontStyle.Bold, Color.Red);
        });
        // The same calls in the same order as above, with only the seconds changed. The texts are
        // 920 units apart, so joining them would break the height limit of 120.
        var before = Screen(l =>
        {
            l.DrawText("11s", new Vector2(120, 1520), 40, FontStyle.Bold, Color.Red);
            l.DrawText("59m 11s", new Vector2(120, 600), 40, FontStyle.Bold, Color.Red);
        });
        areas = twoTexts.ChangedAreas(before);
        Assert.Equal(2, areas.Count);
        Assert.All(areas, a => Assert.True(a.Height < 120 && a.Width < 400, a.ToString()));
        Assert.Contains(areas, a => Covers(a, new RectF(120, 1520, 60, 40)));
        Assert.Contains(areas, a => Covers(a, new RectF(120, 600, 140, 40)));

        // ... also with a card that stayed the same drawn between them.
        static Action<DrawList> Countdowns(string seconds) => l =>
        {
            l.DrawText("59m " + seconds, new Vector2(120, 300), 40, FontStyle.Bold, Color.Red);
            // Reaches from y 400 to 1300, between the texts in place as well as in order. Being
            // equal in both lists, it must neither be reported nor tie the two changes together.
            l.FillRoundedRect(new RectF(60, 400, 960, 900), 24, Color.White);
            l.DrawText(seconds, new Vector2(120, 1520), 40, FontStyle.Bold, Color.Red);
        };
        areas = Screen(Countdowns("10s")).ChangedAreas(Screen(Countdowns("11s")));
        Assert.Equal(2, areas.Count);
        Assert.All(areas, a => Assert.True(a.Height < 120 && a.Width < 400, a.ToString()));

        // The rectangles span 10..60 and 55..105, an overlap of 5, so the joined area is 95 wide
        // and 50 high.
        var touching = Screen(l => { l.FillRect(new RectF(10, 10, 50, 50), Color.Red); l.FillRect(new RectF(55, 10, 50, 50), Color.Red); });
        var apart = Screen(l => { l.FillRect(new RectF(10, 10, 50, 50), Color.Blue); l.FillRect(new RectF(55, 10, 50, 50), Color.Blue); });
        Assert.True(Covers(Assert.Single(touching.ChangedAreas(apart)), new RectF(10, 10, 95, 50)));

        // A call that went away counts where it used to paint.
        var gone = Screen();
        // The older list holds the extra call, so the newer one has nothing at that place from
        // which the area could be derived.
        var extra = Screen(l => l.FillRect(new RectF(700, 900, 20, 20), Color.Red));
        Assert.True(Covers(Assert.Single(gone.ChangedAreas(extra)), new RectF(700, 900, 20, 20)));
    }
}
