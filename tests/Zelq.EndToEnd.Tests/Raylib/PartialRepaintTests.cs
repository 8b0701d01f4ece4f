/*
 * Runs the game host in a real window and checks its repaint shortcuts against pictures drawn in
 * full. Three tests compare the screen and the platform's kept picture with a whole capture of the
 * same frame, and the last compares stamped pictures with ones drawn shape by shape. Files are
 * saved in the afterFrame callback, which also quits the host; they are loaded and compared once
 * Run has returned. The platform's counters show that a shortcut was really used, because a window
 * that redrew everything would match as well.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Raylib;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Benchmarks.Frames;
using Zelq.EndToEnd.Tests.Desktop;
using Zelq.Game.Lottery;
using Zelq.Game.Ui.Look;

namespace Zelq.EndToEnd.Tests.Raylib;

/// <summary>The window keeps its picture between frames and repaints only what changed; it must look as if drawn whole.</summary>
[Collection(AloneOnTheDisplay.Name)]
public class PartialRepaintTests
{
    /// <summary>
    /// Lets a test draw through a delegate. The delegate captures the test's frame counter, so
    /// changing that counter changes the next picture. The view's own rectangle and alpha are
    /// ignored.
    /// </summary>
    private sealed class Painter(Action<IRenderer> paint) : RectView("Painter")
    {
        protected override void OnDraw(IRenderer renderer, RectF rect, float alpha) => paint(renderer);
    }

    private static RaylibPlatform OpenSmallWindow(string title)
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
        // A quarter of the 1080x1920 canvas in each direction, so 13 canvas units are 3.25 pixels
        // and moving edges fall between whole pixels.
        return RaylibPlatform.Open(new RaylibWindowOptions
        {
            Width = 270, Height = 480, Title = title, Audio = false,
            FontPath = Path.Combine(fonts, "DejaVuSans.ttf"), BoldFontPath = Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
        });
    }

    [DisplayFact]
    public void A_picture_repainted_in_parts_equals_the_same_picture_drawn_whole()
    {
        using var platform = OpenSmallWindow("partial repaint");
        using var host = new GameHost(new GameHostOptions { Graphics = platform, Input = platform.Input });
        // Shared by the painter, which reads it, and the callback, which advances it after each
        // frame.
        int frame = 0;
        var canvas = host.SceneRoot.AddChild(new CanvasView("Check"));
        canvas.AddChild(new Painter(r =>
        {
            r.FillGradient(new RectF(0, 0, 1080, 1920), 0, new Color(20, 10, 60), new Color(90, 20, 120), GradientDirection.Vertical);
            // A translucent card that moves over the gradient, a countdown, a turning square and a card that never changes.
            r.FillRoundedRect(new RectF(100, 300 + frame % 7 * 13, 400, 200), 30, new Color(255, 255, 255, 110));
            r.DrawText($"{59 - frame % 60}s", new Vector2(200, 1200), 90, FontStyle.Bold, Color.White);
            // The rotation is applied first, so the square turns about its own centre and is then
            // moved to (800, 1600). In the other order it would circle around the canvas origin.
            r.PushTransform(Matrix3x2.CreateRotation(frame * 0.1f) * Matrix3x2.CreateTranslation(800, 1600));
            r.FillRect(new RectF(-60, -60, 120, 120), new Color(40, 200, 90));
            r.PopTransform();
            r.StrokeRoundedRect(new RectF(600, 200, 300, 300), 40, 8, new Color(250, 200, 60));
        }));

        var dir = TestPaths.NewTempDirectory();
        string shown = Path.Combine(dir, "shown.png"), whole = Path.Combine(dir, "whole.png"), screen = Path.Combine(dir, "screen.png");
        bool saved = false;
        platform.Run(host, afterFrame: () =>
        {
            // The whole picture is drawn from the state the shown one was recorded in.
            if (frame++ < 30) return;
            // Undoes the increment in the condition above. At 30 the counter has just become 31,
            // and a capture with 31 would paint the next countdown and card position instead of
            // those shown.
            frame--;
            // What is on screen is read first: the capture draws into the back buffer.
            saved = WindowPicture.Save(screen) && platform.SaveShownPicture(shown) && platform.CaptureScreenshot(whole);
            host.Quit();
        });

        Assert.True(saved);
        // The callback has run 31 times by then, for counter values 0 to 30, so this leaves room
        // for a few whole repaints such as the first.
        Assert.True(platform.PartialFrames > 20, $"{platform.PartialFrames} partial, {platform.FullFrames} whole repaints");
        Assert.Equal(0, DifferingPixels(shown, whole));
        Assert.Equal(0, DifferingPixels(screen, whole));
    }

    [DisplayFact]
    public void Changes_over_a_kept_still_layer_look_as_drawn_whole_and_a_change_in_that_layer_is_not_hidden()
    {
        // The painter below mixes calls that stay the same with calls that change in each frame,
        // so the platform can keep the former as a layer and repaint only the latter over it.
        using var platform = OpenSmallWindow("kept layer");
        using var host = new GameHost(new GameHostOptions { Graphics = platform, Input = platform.Input });
        int frame = 0;
        var canvas = host.SceneRoot.AddChild(new CanvasView("Check"));
        canvas.AddChild(new Painter(r =>
        {
            // Still for 80 frames: a gradient and a card; then the card turns another colour.
            r.FillGradient(new RectF(0, 0, 1080, 1920), 0, new Color(20, 10, 60), new Color(90, 20, 120), GradientDirection.Vertical);
            // Pushed among the still calls and popped after the moving ones: a repaint of the latter needs it.
            r.PushTransform(Matrix3x2.CreateScale(0.9f) * Matrix3x2.CreateTranslation(40, 60));
            // This card belongs to the still part. If the kept layer were not renewed at frame 80,
            // the picture taken at 100 would still show the old colour.
            r.FillRoundedRect(new RectF(80, 250, 900, 700), 60, frame < 80 ? new Color(250, 200, 60, 200) : new Color(60, 200, 250, 200));
            r.DrawText("still", new Vector2(150, 1300), 80, FontStyle.Regular, Color.White);
            // Moving over the card: a disc and a countdown.
            r.FillCircle(new Vector2(300 + frame % 9 * 40, 600), 120, new Color(255, 255, 255, 150));
            r.DrawText($"{99 - frame}", new Vector2(400, 500), 90, FontStyle.Bold, Color.White);
            r.PopTransform();
        }));

        var dir = TestPaths.NewTempDirectory();
        var pairs = new List<(string Shown, string Whole)>();
        long keptAtFirst = 0;
        platform.Run(host, afterFrame: () =>
        {
            // The counter is advanced only at the end of this callback, so here it still has the
            // value that the painter used, and the captures need no correction.
            int drawn = frame;
            // One sample before the card changes colour at 80 and one after it.
            if (drawn is 60 or 100)
            {
                // The whole picture is drawn from the state the shown one was recorded in.
                string shown = Path.Combine(dir, $"shown{drawn}.png"), whole = Path.Combine(dir, $"whole{drawn}.png"), screen = Path.Combine(dir, $"screen{drawn}.png");
                if (WindowPicture.Save(screen) && platform.SaveShownPicture(shown) && platform.CaptureScreenshot(whole))
                {
                    pairs.Add((shown, whole));
                    pairs.Add((screen, whole));
                }
                // Read at the first sample, so the count covers only the time in which the still
                // part did not change.
                if (drawn == 60) keptAtFirst = platform.KeptLayerFrames;
                else host.Quit();
            }
            frame++;
        });

        // Two samples with two pairs each. A failed save adds no pairs and is caught here.
        Assert.Equal(4, pairs.Count);
        Assert.True(keptAtFirst > 20, $"{keptAtFirst} of {platform.PartialFrames} partial repaints used the kept layer");
        foreach (var (shown, whole) in pairs) Assert.Equal(0, DifferingPixels(shown, whole));
    }

    [DisplayFact]
    public void The_draw_show_repainted_over_its_kept_drum_and_tray_looks_as_drawn_whole()
    {
        using var platform = OpenSmallWindow("draw show repaint");
        using var host = new GameHost(new GameHostOptions { Graphics = platform, Input = platform.Input });
        var canvas = host.SceneRoot.AddChild(new CanvasView("Draw"));
        // Added before the show, so that it is painted beneath it.
        Widgets.Background(canvas);
        // Balls tumbling while the first ones roll out into the tray and set off bursts.
        DrawShowScene.Build(canvas, 31);

        var dir = TestPaths.NewTempDirectory();
        var pairs = new List<(string Shown, string Whole)>();
        int frame = 0;
        platform.Run(host, afterFrame: () =>
        {
            // Counts from 1, since the increment comes before the test. The samples are taken
            // after the 70th and the 110th frame.
            if (++frame is not (70 or 110)) return;
            string shown = Path.Combine(dir, $"shown{frame}.png"), whole = Path.Combine(dir, $"whole{frame}.png"), onScreen = Path.Combine(dir, $"screen{frame}.png");
            if (WindowPicture.Save(onScreen) && platform.SaveShownPicture(shown) && platform.CaptureScreenshot(whole))
            {
                pairs.Add((shown, whole));
                pairs.Add((onScreen, whole));
            }
            // Quits even when a save failed; otherwise the run would go on and the count of pairs
            // below would never be checked.
            if (frame == 110) host.Quit();
        });

        Assert.Equal(4, pairs.Count);
        // Kept-layer frames are counted over the whole run of 110 frames, not only at the two
        // samples.
        Assert.True(platform.KeptLayerFrames > 30, $"{platform.KeptLayerFrames} of {platform.PartialFrames} partial repaints used the kept layer");
        foreach (var (shown, whole) in pairs) Assert.Equal(0, DifferingPixels(shown, whole));
    }

    [DisplayFact]
    public void Stamped_balls_differ_from_balls_drawn_shape_by_shape_only_at_their_smoothed_edges()
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
        using var platform = RaylibPlatform.Open(new RaylibWindowOptions
        {
            Width = 540, Height = 960, Title = "stamped pictures", Audio = false,
            FontPath = Path.Combine(fonts, "DejaVuSans.ttf"), BoldFontPath = Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
        });
        using var host = new GameHost(new GameHostOptions { Graphics = platform, Input = platform.Input });
        var canvas = host.SceneRoot.AddChild(new CanvasView("Draw"));
        Widgets.Background(canvas);
        var video = canvas.AddChild(new DrawVideoView());
        video.Stretch(0, Theme.TopBarHeight, 0, Theme.MenuHeight);
        video.ShowNumbers(DrawShowScene.Numbers, 33, []);
        // Among the tumbling balls; both pictures are drawn from the state of one frame.
        video.frame = (long)(29 * DrawVideoView.DefaultFrameRate);
        video.Play();

        var dir = TestPaths.NewTempDirectory();
        string stamped = Path.Combine(dir, "stamped.png"), drawn = Path.Combine(dir, "drawn.png");
        bool saved = false;
        int frame = 0;
        platform.Run(host, afterFrame: () =>
        {
            if (++frame < 20) return;
            // Both captures happen in one callback with no frame between them, so StampPictures is
            // the only thing that differs.
            saved = platform.CaptureScreenshot(stamped);
            platform.StampPictures = false;
            // Combined with the first result, so that a failure of either capture fails the test.
            saved &= platform.CaptureScreenshot(drawn);
            host.Quit();
        });

        Assert.True(saved);
        Assert.True(platform.RasterisedPictures >= 49, $"{platform.RasterisedPictures} pictures rasterised");
        var a = PngImage.Load(stamped);
        var b = PngImage.Load(drawn);
        int differing = 0, inside = 0, largest = 0;
        // Leaves a border of two pixels, because Contrast reads two pixels in each direction and
        // would otherwise leave the image.
        for (int y = 2; y < a.Height - 2; y++)
            for (int x = 2; x < a.Width - 2; x++)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                // The largest difference of the three channels, so a change in one colour is not
                // averaged away.
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d <= 1) continue;
                differing++;
                largest = Math.Max(largest, d);
                // A stamp is at most an eighth of a pixel off: that moves smoothed edges (a glyph's faintest
                // by a pixel), and turns over pixels at the hard ends of the shine, but changes nothing
                // where the drawn picture is flat.
                if (d > Contrast(b, x, y) + FaintestEdge) inside++;
            }
        // Guards against a comparison that proves nothing: if the switch had no effect, both
        // captures would be equal and the check below would pass.
        Assert.True(differing > 0, "the stamps are the very pixels drawn: were they stamped at all?");
        Assert.True(inside == 0, $"{inside} of {differing} differing pixels lie where the drawn picture is flat (largest difference {largest})");
    }

    /// <summary>
    /// Added to the local contrast before a difference counts as an error. Where the drawn picture
    /// is flat, with contrast 0, a difference of 12 passes and 13 fails; next to an edge with
    /// contrast 200, up to 212 passes.
    /// </summary>
    private const int FaintestEdge = 12;

    // The widest channel range within two pixels of a pixel.
    private static int Contrast(PngImage image, int x, int y)
    {
        int widest = 0;
        // Each channel is measured by itself over the 5x5 square. Reds from 10 to 200 with equal
        // greens and blues give 190.
        foreach (var channel in new Func<(byte R, byte G, byte B), int>[] { c => c.R, c => c.G, c => c.B })
        {
            // Start at the opposite ends of the byte range, so the first pixel read replaces both.
            int min = 255, max = 0;
            for (int dy = -2; dy <= 2; dy++)
                for (int dx = -2; dx <= 2; dx++)
                {
                    int v = channel(image.Pixel(x + dx, y + dy));
                    min = Math.Min(min, v);
                    max = Math.Max(max, v);
                }
            widest = Math.Max(widest, max - min);
        }
        return widest;
    }

    private static int DifferingPixels(string shownPath, string wholePath)
    {
        var a = PngImage.Load(shownPath);
        var b = PngImage.Load(wholePath);
        // Must hold before the loop, which uses the coordinates of the first image to read the
        // second.
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                // A pixel counts once if any channel is off by more than 1: 100 against 101 is
                // equal, 100 against 102 differs.
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                if (Math.Abs(p.R - q.R) > 1 || Math.Abs(p.G - q.G) > 1 || Math.Abs(p.B - q.B) > 1) differing++;
            }
        return differing;
    }
}
