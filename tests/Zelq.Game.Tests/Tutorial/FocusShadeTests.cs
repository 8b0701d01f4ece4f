/*
 * Checks the tutorial's shade, the layer that dims the screen and swallows taps outside its holes.
 * Scene builds two buttons, lays a cut-out over one of them and hangs the shade on an unrelated
 * small view, so that taps sent through the fixture show what the shade lets past. The first test
 * walks one scene through its states in order, and the click counts carry over from one check to
 * the next. The second needs no scene: it calls the static Outside, which splits a rectangle
 * around its holes, and samples the result with random points.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Tests.Ui;
using Zelq.Game.Tutorial;

namespace Zelq.Game.Tests.Tutorial;

public class FocusShadeTests
{
    private sealed class Scene : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly ButtonView Target;
        public readonly ButtonView Other;
        public readonly FocusShade Shade;
        public int TargetClicks, OtherClicks;

        public Scene()
        {
            var game = F.Host.SceneRoot.AddChild(new CanvasView("Game"));
            Target = game.AddChild(new ButtonView("Target"));
            Target.Place(100, 1500, 300, 160);
            Target.Clicked += () => TargetClicks++;
            Other = game.AddChild(new ButtonView("Other"));
            Other.Place(600, 200, 300, 160);
            Other.Clicked += () => OtherClicks++;

            // The shade lies on a small, moved and scaled view, as it does on a cut-out; it still covers the canvas.
            var overlay = F.Host.SceneRoot.AddChild(new CanvasView("Overlay", CanvasLayer.Ordinary, 10));
            // The half scale and the 40 by 40 size would shrink or shift the shade if it simply
            // took over its parent's rectangle.
            var holder = overlay.AddChild(new RectView("Holder") { Scale = new Vector2(0.5f, 0.5f) });
            holder.Place(700, 900, 40, 40);
            var cutout = overlay.AddChild(new RectView("Cutout"));
            Shade = holder.AddChild(new FocusShade());
            Shade.Holes.Add(cutout);
            FocusPlacement.PlaceOver(cutout, Target);
            F.T.Frames(2);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Taps_reach_only_what_lies_in_the_cut_out()
    {
        using var s = new Scene();
        Assert.Equal(s.Target.CanvasRect, ((RectView)s.F.Host.SceneRoot.Find("Overlay/Cutout")!).CanvasRect);
        var canvas = s.Shade.CanvasRect;
        // Rounding keeps small float errors, left by mapping back through the scaled holder, from
        // failing an exact comparison.
        Assert.Equal(new RectF(0, 0, 1080, 1920), new RectF(MathF.Round(canvas.X), MathF.Round(canvas.Y), MathF.Round(canvas.Width), MathF.Round(canvas.Height)));

        s.F.Tap(s.Other);
        s.F.TapAt(new Vector2(5, 5));
        Assert.Equal(0, s.OtherClicks);
        // Zero clicks alone could also mean a tap that missed; the raycast shows that the shade is
        // what lies on top there.
        Assert.Same(s.Shade, s.F.Host.RaycastAll(s.Other.CanvasRect.Center));

        s.F.Tap(s.Target);
        // The second tap lands two units inside the corner, at (102, 1502), so the hole is open up
        // to its edge and not just in the middle.
        s.F.TapAt(s.Target.CanvasRect.Min + new Vector2(2, 2));
        Assert.Equal(2, s.TargetClicks);

        // A hole that only shows the target lets nothing through.
        s.Shade.PassThrough = false;
        s.F.Tap(s.Target);
        Assert.Equal(2, s.TargetClicks);

        // A hidden hole leaves nothing open.
        s.Shade.PassThrough = true;
        s.F.Host.SceneRoot.Find("Overlay/Cutout")!.SetActive(false);
        s.F.Tap(s.Target);
        Assert.Equal(2, s.TargetClicks);
    }

    [Fact]
    public void The_dim_covers_exactly_what_no_hole_leaves_open()
    {
        var rect = new RectF(0, 0, 1000, 800);
        // The first two holes overlap from (250, 250) to (400, 300), and the third runs past the
        // right and bottom edges of the rectangle.
        RectF[] holes = [new(100, 100, 300, 200), new(250, 250, 400, 100), new(900, 700, 300, 300)];
        var parts = FocusShade.Outside(rect, holes);
        // A fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(3);
        for (int i = 0; i < 4000; i++)
        {
            var p = new Vector2(random.NextSingle() * 1000, random.NextSingle() * 800);
            bool open = holes.Any(h => Inside(h, p));
            int covering = parts.Count(r => Inside(r, p));
            // The point (300, 275) lies in two holes and must have no part over it, while (50, 50)
            // must have exactly one. Two parts there would dim it twice, none would leave a gap.
            Assert.Equal(open ? 0 : 1, covering);
        }
        // Sampling can't notice an empty part, because no point falls in it, so the sizes are
        // checked separately.
        Assert.All(parts, r => Assert.True(r.Width > 0 && r.Height > 0));
    }

    // Half-open, so that a point on the edge between two parts belongs to one of them.
    private static bool Inside(RectF r, Vector2 p) => p.X >= r.Left && p.X < r.Right && p.Y >= r.Top && p.Y < r.Bottom;
}
