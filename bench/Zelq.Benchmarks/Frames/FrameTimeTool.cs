/*
 * Measures how long frames take in a real window, in three consecutive runs over one scene. Run
 * reads the options, opens the window, builds the scene and enters the platform's loop, whose
 * after-frame callback does the measuring. The callback and the local function Begin share the
 * captured run and frame counters and the sample lists: Begin resets them for a run, and the
 * callback fills them, stores a FrameStats and moves on or quits. The table is printed once the
 * loop has ended. Exit codes are 0 for success, 1 for no display and 2 for bad arguments.
 */
using System.Diagnostics;
using Zelq.Engine;
using Zelq.Engine.Raylib;

namespace Zelq.Benchmarks.Frames;

/// <summary>
/// Renders the busy screen in the real window for 600 frames capped at 60 fps, 600 uncapped, and
/// 600 capped with nothing moving (the idle case), and prints frame-time figures and CPU use.
/// Usage: frames [--frames N] [--window WxH] [--msaa] [--no-stamps] [--screenshot FILE.png] [--scene busy|picking|draw]
/// </summary>
public static class FrameTimeTool
{
    /// <summary>
    /// Frames left out at the start of each run, so that a change of frame rate or the freeze does
    /// not colour the figures.
    /// </summary>
    private const int WarmupFrames = 60;

    public static int Run(string[] args)
    {
        int frames = 600, width = 540, height = 960;
        bool antialiasing = false, stamps = true;
        string? screenshot = null;
        string scene = "busy";
        for (int i = 0; i < args.Length; i++)
        {
            // The count must be positive because FrameStats.From throws on an empty list. In the
            // window branch the parsing itself assigns width and height, hence its empty body:
            // "540x960" gives 540 and 960.
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) frames = n;
            else if (args[i] == "--msaa") antialiasing = true;
            else if (args[i] == "--no-stamps") stamps = false;
            else if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = Path.GetFullPath(args[++i]);
            else if (args[i] == "--scene" && i + 1 < args.Length && args[i + 1] is "busy" or "picking" or "draw") scene = args[++i];
            else if (args[i] == "--window" && i + 1 < args.Length && args[++i].Split('x') is [var w, var h]
                     && int.TryParse(w, out width) && int.TryParse(h, out height)) { }
            else
            {
                Console.Error.WriteLine("usage: frames [--frames N] [--window WxH] [--msaa] [--no-stamps] [--screenshot FILE.png] [--scene busy|picking|draw]");
                return 2;
            }
        }
        if (DisplayCheck.MissingDisplayMessage() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        var fonts = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
        using var platform = TryOpen(new RaylibWindowOptions
        {
            Width = width, Height = height, Title = "Zelq frame times", Audio = false, Antialiasing = antialiasing,
            FontPath = Path.Combine(fonts, "DejaVuSans.ttf"), BoldFontPath = Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
        });
        if (platform is null) return 1;
        platform.StampPictures = stamps;
        // Declared after the platform, so it is disposed first, while the graphics, input and
        // clipboard it was given still exist.
        using var host = new GameHost(new GameHostOptions { Graphics = platform, Input = platform.Input, Clipboard = platform.Clipboard });
        Action freeze = scene == "busy" ? BusyScene.Build(host).Freeze : LotteryScenes.Build(host, scene);

        // The idle run has to stay last: freezing the scene cannot be undone, so a moving run
        // after it would measure a still picture.
        var runs = new (string Name, int Fps, bool Moving)[]
        {
            ("busy, capped at 60", 60, true),
            ("busy, uncapped", 0, true),
            ("idle, capped at 60", 60, false),
        };
        var results = new List<FrameStats>();
        // The three lists are reused by all runs. FrameStats.From sorts copies and keeps only
        // figures, so clearing them later leaves stored results intact.
        var samples = new List<double>(frames);
        var gameSamples = new List<double>(frames);
        var rasterSamples = new List<double>(frames);
        int run = 0, frame = -WarmupFrames;
        long last = 0;
        long wallStart = 0;
        TimeSpan cpuStart = default;
        long presentedStart = 0;
        using var process = Process.GetCurrentProcess();
        Begin();

        platform.Run(host, afterFrame: () =>
        {
            long now = Stopwatch.GetTimestamp();
            // Frame 0 gives no sample; it sets the starting points for wall time, CPU time and
            // presented frames, so warm-up stays out of all three.
            if (frame == 0)
            {
                wallStart = now;
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
                presentedStart = platform.PresentedFrames;
            }
            else if (frame > 0)
            {
                // This is the time from one callback to the next, including any wait for the frame
                // cap: about 16.7 ms at a steady 60 fps.
                samples.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                gameSamples.Add(platform.LastFrameCost.Game.TotalMilliseconds);
                rasterSamples.Add(platform.LastFrameCost.Raster.TotalMilliseconds);
            }
            // Set during warm-up too, so that frame 1 has a previous time to count from.
            last = now;
            // With 600 frames, the counter passes this line only on reaching 601, after samples 1
            // to 600 were added.
            if (++frame <= frames) return;

            process.Refresh();
            results.Add(FrameStats.From(runs[run].Name, samples, process.TotalProcessorTime - cpuStart,
                Stopwatch.GetElapsedTime(wallStart, now), platform.PresentedFrames - presentedStart, gameSamples, rasterSamples));
            // Taken after the first run's figures are stored, so the capture does not count in
            // them; the next run's warm-up absorbs its cost.
            if (run == 0 && screenshot != null) platform.CaptureScreenshot(screenshot);
            if (++run == runs.Length) host.Quit();
            else Begin();
        });

        Console.WriteLine($"Frame times in ms of the {scene} scene over {frames} frames, window {width}x{height}, canvas 1080x1920, " +
                          $"multisampling {(antialiasing ? "on" : "off")}, pictures {(stamps ? "stamped" : "drawn")}:");
        Console.WriteLine(FrameStats.Header);
        foreach (var r in results) Console.WriteLine(r);
        return 0;

        void Begin()
        {
            host.Time.targetFrameRate = runs[run].Fps;
            // Freezing comes before the warm-up frames, which gives the picture time to settle
            // before idle frames are counted.
            if (!runs[run].Moving) freeze();
            samples.Clear();
            gameSamples.Clear();
            rasterSamples.Clear();
            frame = -WarmupFrames;
        }
    }

    /// <summary>The window, or null (and why on stderr) when no display can be opened.</summary>
    private static RaylibPlatform? TryOpen(RaylibWindowOptions options)
    {
        // Only a missing display becomes null and exit code 1; other failures to open the window
        // propagate to the caller.
        try
        {
            return RaylibPlatform.Open(options);
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
    }
}
