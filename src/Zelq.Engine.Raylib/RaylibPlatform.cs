using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Zelq.Engine.Input;
using Zelq.Engine.Platform;
using Zelq.Engine.Rendering;
using Zelq.Engine.Routines;
using Color = Zelq.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Zelq.Engine.Raylib;

/// <summary>
/// The desktop window and everything that comes with it: drawing, textures, fonts, input, audio
/// and the clipboard, for one <see cref="GameHost"/>. Open it first, build the host on its
/// services, then <see cref="Run"/> the host until it quits. Everything here runs on the thread
/// that opened the window.
/// </summary>
public sealed unsafe class RaylibPlatform : IGraphicsDevice, IDisposable
{
    /// <summary>The bars around the letterboxed canvas, and the canvas before the game draws on it.</summary>
    public static readonly Color BarColor = new(8, 6, 20);

    private const int MinimisedFrameRate = 10;
    // An unchanged picture is still drawn this often, in case the window lost its contents.
    private static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(1);

    private readonly RaylibWindowOptions options;
    private readonly FontAtlas fonts;
    private readonly RaylibRenderer renderer;
    private readonly RaylibAudioDevice audio;
    private DrawList recording;
    private DrawList shown;
    private RenderTexture2D cache;
    private bool cacheValid;
    // The back buffer was repainted in place: it holds a later picture than the cache.
    private bool cacheBehind;
    private readonly KeptLayer keptLayer;
    private readonly PictureAtlas pictures = new();
    // Null where only whole swaps can show a frame.
    private readonly GlxSubBuffer? subBuffer;
    private readonly WindowEventWait? eventWait;
    // Shown in parts, the back buffer is the picture on screen; a swap or a capture leaves it undefined.
    private bool backBufferCurrent;
    private (int Width, int Height) backBufferSize;
    private bool shownWithoutSwap;
    private readonly List<(int X, int Y, int Width, int Height)> repaintedRects = new();
    private Letterbox shownLetterbox;
    private long lastPresented;
    private long frameStart;
    private GameHost? host;
    private int appliedFrameRate = -1;
    private bool disposed;

    private RaylibPlatform(RaylibWindowOptions options)
    {
        this.options = options;
        var flags = ConfigFlags.ResizableWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        // The faces are rasterised while the window opens.
        var packing = FontAtlas.PackAsync(options.FontPath, options.BoldFontPath, options.FontBaseSize);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            FreeWhenPacked(packing);
            throw new InvalidOperationException("The window could not be opened: the display refused the connection or offers no OpenGL 3.3 (an X11 display or XWayland is needed).");
        }
        try
        {
            RL.SetWindowMinSize(180, 320);
            // Escape belongs to the game (it closes popups), not to the window.
            RL.SetExitKey(KeyboardKey.Null);
            fonts = new FontAtlas(packing.GetAwaiter().GetResult());
            RL.SetShapesTexture(fonts.Texture, fonts.ShapesRect);
            renderer = new RaylibRenderer(fonts.Regular, fonts.Bold);
            audio = new RaylibAudioDevice(options.Audio);
            subBuffer = GlxSubBuffer.TryOpen();
            eventWait = WindowEventWait.TryOpen();
        }
        catch
        {
            fonts?.Dispose();
            RL.CloseWindow();
            throw;
        }
        recording = new DrawList(renderer);
        shown = new DrawList(renderer);
        keptLayer = new KeptLayer(renderer);
        renderer.Pictures = pictures;
        Input = new RaylibInput(() => Letterbox);
        Clipboard = new RaylibClipboard();
        UpdateLetterbox();
    }

    private static void FreeWhenPacked(Task<FontAtlas.Packed> packing)
    {
        try
        {
            packing.GetAwaiter().GetResult().Free();
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            // The window's own failure is the one to report.
        }
    }

    /// <summary>Opens the window; throws <see cref="DisplayUnavailableException"/> when there is no display to open it on.</summary>
    public static RaylibPlatform Open(RaylibWindowOptions options)
    {
        if (options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), "The window needs a positive size.");
        // Held until the window has its own connection (see DisplayCheck.Connect).
        using var display = DisplayCheck.Connect(null, out var unusable);
        if (display == null) throw new DisplayUnavailableException(unusable!);
        return new RaylibPlatform(options);
    }

    public IRenderer Renderer => renderer;
    public IInputSource Input { get; }
    public IAudioDevice Audio => audio;
    public IClipboard Clipboard { get; }
    public Letterbox Letterbox { get; private set; }

    /// <summary>Where a canvas rectangle appears in the window, in pixels.</summary>
    public RectF CanvasToScreen(RectF canvas) => Letterbox.CanvasToScreen(canvas);

    private void UpdateLetterbox() =>
        Letterbox = Letterbox.Fit(options.CanvasSize, new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()));

    // ---------------------------------------------------------------- the frame loop

    /// <summary>
    /// Runs frames until the host quits or the window is closed; <paramref name="afterFrame"/> runs
    /// after each frame was shown. The window's state turns into the host's pause and focus notices.
    /// While the picture stands still and the host needs no frame, the loop sleeps: it wakes for
    /// input, a posted continuation, a routine's timer, or at the clock's next whole second for
    /// whatever components check in their Update (once-a-second routines wake then too, see
    /// <see cref="Zelq.Engine.Routines.WaitForNextSecond"/>, so one frame serves them all).
    /// </summary>
    public void Run(GameHost gameHost, Action? afterFrame = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        host = gameHost;
        try
        {
            while (!gameHost.QuitRequested)
            {
                if (RL.WindowShouldClose())
                {
                    gameHost.Quit();
                    break;
                }
                bool minimised = RL.IsWindowMinimized();
                bool focused = RL.IsWindowFocused();
                gameHost.SetFocused(focused);
                gameHost.SetPaused(minimised || !focused);
                ApplyFrameRate(minimised ? MinimisedFrameRate : gameHost.Time.targetFrameRate);
                UpdateLetterbox();

                frameStart = Stopwatch.GetTimestamp();
                gameHost.RunFrame();
                if (gameHost.QuitRequested) break;
                bool shownAnew = Present(gameHost);
                afterFrame?.Invoke();
                lastMouse = RL.GetMousePosition();
                if (!shownAnew) WaitForNextFrame(gameHost, minimised, focused);
                else if (shownWithoutSwap) PaceFrame();
                ReportFrameStats(gameHost);
            }
        }
        finally
        {
            host = null;
        }
    }

    // Input is looked at this often while the loop sleeps, so a click is not noticed later than in a running frame.
    private static readonly TimeSpan InputPollInterval = TimeSpan.FromSeconds(1.0 / 60);

    private static readonly KeyboardKey[] allKeys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).ToArray();
    private Vector2 lastMouse;

    /// <summary>
    /// After a frame that showed nothing new: waits out the frame's time when the host wants the
    /// next frame, else sleeps until input, work for the main thread or the host's next due time.
    /// </summary>
    private void WaitForNextFrame(GameHost gameHost, bool minimised, bool focused)
    {
        var due = gameHost.TimeUntilFrameNeeded();
        // Counted from here, not from the frame's start: woken earlier, a timed routine would not be due yet.
        long dueFrom = Stopwatch.GetTimestamp();
        var frameLength = appliedFrameRate > 0 ? TimeSpan.FromSeconds(1.0 / appliedFrameRate) : TimeSpan.Zero;
        if (due <= frameLength)
        {
            wakes[(int)Wake.Busy]++;
            RL.PollInputEvents();
            // A plain sleep: the native wait spins through its last stretch, which idle frames need not.
            var remaining = frameLength - Stopwatch.GetElapsedTime(frameStart);
            if (remaining > TimeSpan.Zero) Thread.Sleep(remaining);
            return;
        }
        var cap = TimeSpan.FromSeconds(WaitForNextSecond.SecondsUntilNext(gameHost.Clock.GetUtcNow()));
        bool capped = due == Timeout.InfiniteTimeSpan || due >= cap;
        var sleep = capped ? cap : due;
        long wakeAt = dueFrom + (long)(sleep.TotalSeconds * Stopwatch.Frequency);
        SleptFrames++;
        var timedOut = capped ? Wake.IdleCap : Wake.Timer;
        while (true)
        {
            RL.PollInputEvents();
            if (WindowNeedsFrame(gameHost, minimised, focused)) { wakes[(int)Wake.Window]++; return; }
            // Music streams need feeding between frames too.
            gameHost.Audio.Update();
            long now = Stopwatch.GetTimestamp();
            if (now >= wakeAt) { wakes[(int)timedOut]++; return; }
            var left = TimeSpan.FromSeconds((double)(wakeAt - now) / Stopwatch.Frequency);
            if (SleepFor(gameHost.SyncContext, left)) { wakes[(int)Wake.Work]++; return; }
            if (gameHost.TimeUntilFrameNeeded() == TimeSpan.Zero) { wakes[(int)Wake.Work]++; return; }
        }
    }

    /// <summary>
    /// Sleeps up to <paramref name="left"/>: until the window has events or work is posted, where the
    /// window's connection can be waited on; else for a frame's length, after which the loop looks at
    /// the window again. Playing music needs feeding that often either way. True when work is waiting.
    /// </summary>
    private bool SleepFor(FrameSynchronizationContext sync, TimeSpan left)
    {
        if (eventWait == null || audio.Streaming) return sync.WaitForWork(left < InputPollInterval ? left : InputPollInterval);
        sync.WakeSignal = eventWait.Signal;
        try
        {
            // Set before this look, so that nothing posted after it goes unnoticed.
            if (sync.WaitForWork(TimeSpan.Zero)) return true;
            eventWait.Wait(left);
            return sync.WaitForWork(TimeSpan.Zero);
        }
        finally
        {
            sync.WakeSignal = null;
        }
    }

    /// <summary>After a frame shown without a swap, which would have waited for the frame's turn and read input: the same here.</summary>
    private void PaceFrame()
    {
        RL.PollInputEvents();
        if (appliedFrameRate <= 0) return;
        var remaining = TimeSpan.FromSeconds(1.0 / appliedFrameRate) - Stopwatch.GetElapsedTime(frameStart);
        if (remaining > TimeSpan.Zero) Thread.Sleep(remaining);
    }

    /// <summary>Whatever the player did to the window since the last look: a frame has to answer it.</summary>
    private bool WindowNeedsFrame(GameHost gameHost, bool minimised, bool focused)
    {
        if (RL.WindowShouldClose() || RL.IsWindowResized()) return true;
        if (RL.IsWindowMinimized() != minimised || RL.IsWindowFocused() != focused) return true;
        if (RL.GetMousePosition() != lastMouse || RL.GetMouseWheelMove() != 0) return true;
        for (var button = MouseButton.Left; button <= MouseButton.Middle; button++)
            if (RL.IsMouseButtonDown(button) || RL.IsMouseButtonPressed(button) || RL.IsMouseButtonReleased(button)) return true;
        foreach (var key in allKeys)
            if (RL.IsKeyDown(key) || RL.IsKeyPressed(key) || RL.IsKeyReleased(key)) return true;
        return gameHost.QuitRequested;
    }

    /// <summary>
    /// Shows the frame: records what the host draws and compares it with what the window shows.
    /// Only the area where the two differ is rasterised again, into a picture of the canvas kept
    /// between frames, which is then copied to the window. True when the window was drawn.
    /// </summary>
    private bool Present(GameHost gameHost)
    {
        recording.Clear();
        gameHost.Draw(recording);
        var box = Letterbox;
        bool cached = PrepareCache();
        bool resized = box != shownLetterbox;
        var areas = recording.ChangedAreas(shown);
        long gameDone = Stopwatch.GetTimestamp();
        LastFrameCost = (Stopwatch.GetElapsedTime(frameStart, gameDone), TimeSpan.Zero);
        bool backHolds = subBuffer != null && BackBufferHoldsPicture();
        bool cacheUsable = cacheValid && !cacheBehind;
        bool needsPaint = areas.Count > 0 || resized || (cached && !cacheUsable && !backHolds);
        bool refresh = Stopwatch.GetElapsedTime(lastPresented) >= RefreshInterval;
        if (!needsPaint && !refresh) return false;
        if (!needsPaint) RefreshFrames++;
        else if (StampPictures) pictures.Prepare(recording, box, renderer);

        shownWithoutSwap = false;
        repaintedRects.Clear();
        if (!cached)
        {
            RL.BeginDrawing();
            DrawCanvas(recording.Replay, null);
            RL.EndDrawing();
            backBufferCurrent = false;
            FullFrames++;
        }
        else if (subBuffer != null)
        {
            // Where the back buffer holds the picture on screen, the changes are painted over it in place:
            // copying them out of the cache afterwards would cost as much again as a busy frame's drawing.
            bool inPlace = needsPaint && backHolds && !resized;
            if (needsPaint) Repaint(box, whole: !inPlace && (resized || !cacheUsable), areas, inPlace);
            ShowInParts(subBuffer, refresh: !needsPaint, fromCache: !inPlace);
        }
        else
        {
            if (needsPaint) Repaint(box, whole: resized || !cacheValid, areas, inPlace: false);
            RL.BeginDrawing();
            TextureCopy.CopyAll(cache.Texture);
            RL.EndDrawing();
        }
        (shown, recording) = (recording, shown);
        LastFrameCost = (LastFrameCost.Game, Stopwatch.GetElapsedTime(gameDone));
        shownLetterbox = box;
        lastPresented = Stopwatch.GetTimestamp();
        PresentedFrames++;
        return true;
    }

    private bool BackBufferHoldsPicture() => backBufferCurrent && backBufferSize == (RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>
    /// Copies what was repainted from the cache into the back buffer, unless it was repainted there
    /// in place, and shows just those rectangles; all of the window when the back buffer does not
    /// hold the picture on screen. A refresh puts the unchanged back buffer on screen again without drawing.
    /// </summary>
    private void ShowInParts(GlxSubBuffer copier, bool refresh, bool fromCache)
    {
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        bool all = refresh || !backBufferCurrent || backBufferSize != (width, height) || repaintedRects.Count == 0;
        if (all)
        {
            repaintedRects.Clear();
            repaintedRects.Add((0, 0, width, height));
        }
        bool draw = fromCache && (!refresh || !backBufferCurrent || backBufferSize != (width, height));
        if (draw)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.LoadIdentity();
        }
        foreach (var (x, y, w, h) in repaintedRects)
        {
            // The copy must stay inside the buffer: the display refuses, and ends the process, otherwise.
            int left = Math.Clamp(x, 0, width), top = Math.Clamp(y, 0, height);
            int right = Math.Clamp(x + w, 0, width), bottom = Math.Clamp(y + h, 0, height);
            if (right <= left || bottom <= top) continue;
            if (draw) TextureCopy.CopyRect(cache.Texture, left, top, right - left, bottom - top);
            copier.Copy(left, top, right - left, bottom - top, height);
        }
        backBufferCurrent = true;
        backBufferSize = (width, height);
        shownWithoutSwap = true;
    }

    /// <summary>
    /// Rasterises the recorded picture into the cache: all of it, or inside the changed canvas areas
    /// only; <paramref name="inPlace"/>, those areas straight into the back buffer, which holds the picture shown.
    /// </summary>
    private void Repaint(Letterbox box, bool whole, List<RectF> canvasAreas, bool inPlace)
    {
        // Drawn before the cache is bound: texture modes do not nest.
        int kept = whole ? 0 : keptLayer.Prepare(recording, recording.SharedHead(shown), box, paint => DrawCanvas(paint, null));
        if (inPlace)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.LoadIdentity();
        }
        else RL.BeginTextureMode(cache);
        if (whole)
        {
            RL.ClearBackground(RaylibRenderer.ToNative(BarColor));
            DrawCanvas(recording.Replay, null);
            FullFrames++;
            repaintedPixels += (long)cache.Texture.Width * cache.Texture.Height;
            repaintedRects.Add((0, 0, cache.Texture.Width, cache.Texture.Height));
        }
        else
        {
            foreach (var canvasArea in canvasAreas)
            {
                // Whole pixels, so that the cleared and the redrawn area are the same.
                var s = box.CanvasToScreen(canvasArea).Intersect(box.CanvasArea);
                int x = (int)MathF.Floor(s.X), y = (int)MathF.Floor(s.Y);
                int r = (int)MathF.Ceiling(s.Right), b = (int)MathF.Ceiling(s.Bottom);
                if (r <= x || b <= y) continue;
                repaintedPixels += (long)(r - x) * (b - y);
                repaintedRects.Add((x, y, r - x, b - y));
                RL.BeginScissorMode(x, y, r - x, b - y);
                if (kept > 0) keptLayer.CopyInto(x, y, r - x, b - y);
                else RL.ClearBackground(RaylibRenderer.ToNative(BarColor));
                RL.EndScissorMode();
                DrawCanvas(target => recording.Replay(target, kept, int.MaxValue), new RectF((x - box.Offset.X) / box.Scale, (y - box.Offset.Y) / box.Scale, (r - x) / box.Scale, (b - y) / box.Scale));
            }
            PartialFrames++;
        }
        if (inPlace)
        {
            Rlgl.DrawRenderBatchActive();
            cacheBehind = true;
            return;
        }
        RL.EndTextureMode();
        cacheValid = true;
        cacheBehind = false;
    }

    /// <summary>
    /// Keeps a picture of the window between frames, sized as the window. Multisampled windows draw
    /// straight to the screen instead, since the picture would lose their smoothing.
    /// </summary>
    private bool PrepareCache()
    {
        if (options.Antialiasing) return false;
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        if (width <= 0 || height <= 0) return false;
        if (cache.Id != 0 && cache.Texture.Width == width && cache.Texture.Height == height) return true;
        if (cache.Id != 0) RL.UnloadRenderTexture(cache);
        cache = RL.LoadRenderTexture(width, height);
        cacheValid = false;
        return cache.Id != 0;
    }

    /// <summary>
    /// What the last frame took on the window's thread: the game's part (its update, and recording
    /// and comparing its drawing) and the rasteriser's (drawing the changes and showing them; zero
    /// when the picture had not changed).
    /// </summary>
    public (TimeSpan Game, TimeSpan Raster) LastFrameCost { get; private set; }

    /// <summary>Frames rasterised and shown since the window opened.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Frames that rasterised the whole canvas.</summary>
    public long FullFrames { get; private set; }

    /// <summary>Frames that rasterised only the area that changed.</summary>
    public long PartialFrames { get; private set; }

    /// <summary>Partial repaints that copied what lies beneath the changes from the kept picture of the first calls.</summary>
    public long KeptLayerFrames => keptLayer.UsedFrames;

    /// <summary>
    /// Whether pictures drawn again are stamped from the atlas they were rasterised into once (the
    /// default), or drawn shape by shape every time.
    /// </summary>
    public bool StampPictures
    {
        get => renderer.Pictures != null;
        set => renderer.Pictures = value ? pictures : null;
    }

    /// <summary>Pictures rasterised into the atlas, to be stamped where they are drawn again.</summary>
    public long RasterisedPictures => pictures.Rasterised;

    /// <summary>Times the loop slept past a frame's length because nothing needed a frame.</summary>
    public long SleptFrames { get; private set; }

    /// <summary>Frames shown again unchanged, in case the window lost its contents.</summary>
    public long RefreshFrames { get; private set; }

    // What ended each wait after a frame that showed nothing new.
    private enum Wake { Busy, Window, Work, Timer, IdleCap }
    private readonly long[] wakes = new long[5];
    private static readonly TimeSpan StatsInterval = TimeSpan.FromSeconds(10);
    private long statsAt = Stopwatch.GetTimestamp();
    private long statsFrames, statsPresented, statsRefresh, statsPartial, statsFull;
    private readonly long[] statsWakes = new long[5];
    private long framesRun, repaintedPixels, statsPixels;

    /// <summary>At debug level, every few seconds: how many frames ran and were shown, and what woke the loop.</summary>
    private void ReportFrameStats(GameHost gameHost)
    {
        framesRun++;
        var elapsed = Stopwatch.GetElapsedTime(statsAt);
        if (elapsed < StatsInterval) return;
        var log = gameHost.LoggerFactory.CreateLogger<RaylibPlatform>();
        if (log.IsEnabled(LogLevel.Debug))
        {
            double s = elapsed.TotalSeconds;
            double Rate(long now, ref long before) { double r = (now - before) / s; before = now; return r; }
            double run = Rate(framesRun, ref statsFrames), presented = Rate(PresentedFrames, ref statsPresented);
            double refresh = Rate(RefreshFrames, ref statsRefresh), partial = Rate(PartialFrames, ref statsPartial), full = Rate(FullFrames, ref statsFull);
            double pixels = Rate(repaintedPixels, ref statsPixels) / Math.Max(1, RL.GetScreenWidth() * RL.GetScreenHeight());
            var w = new double[wakes.Length];
            for (int i = 0; i < w.Length; i++) w[i] = Rate(wakes[i], ref statsWakes[i]);
            log.LogDebug("Frames per second: {Run:0.0} run, {Presented:0.0} shown ({Partial:0.0} partly repainted, {Full:0.0} wholly, {Refresh:0.0} unchanged), {Pixels:0.00} windows' worth of pixels repainted; " +
                "after an unchanged frame woken by: next frame wanted {Busy:0.0}, window {Window:0.0}, posted work {Work:0.0}, timer {Timer:0.0}, idle cap {Cap:0.0}",
                run, presented, partial, full, refresh, pixels, w[0], w[1], w[2], w[3], w[4]);
        }
        else
        {
            statsFrames = framesRun; statsPixels = repaintedPixels; statsPresented = PresentedFrames; statsRefresh = RefreshFrames; statsPartial = PartialFrames; statsFull = FullFrames;
            Array.Copy(wakes, statsWakes, wakes.Length);
        }
        statsAt = Stopwatch.GetTimestamp();
    }

    private void ApplyFrameRate(int fps)
    {
        int wanted = Math.Max(0, fps);
        if (wanted == appliedFrameRate) return;
        appliedFrameRate = wanted;
        RL.SetTargetFPS(wanted);
    }

    private void DrawCanvas(Action<IRenderer> paint, RectF? canvasArea)
    {
        if (canvasArea == null) RL.ClearBackground(RaylibRenderer.ToNative(BarColor));
        renderer.BeginCanvas(Letterbox, canvasArea);
        try
        {
            paint(renderer);
        }
        finally
        {
            renderer.EndCanvas();
        }
    }

    // ---------------------------------------------------------------- graphics device

    public ITexture LoadTexture(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Texture file '{path}' is missing.");
            return new RaylibTexture(default);
        }
        var texture = RL.LoadTexture(path);
        if (texture.Id == 0)
        {
            Log.Warning($"Texture file '{path}' could not be loaded.");
            return new RaylibTexture(default);
        }
        return Prepare(texture);
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"A {width} x {height} texture needs {width * height * 4} bytes of RGBA.");
        fixed (byte* pixels = rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Prepare(RL.LoadTextureFromImage(image));
        }
    }

    private static RaylibTexture Prepare(Texture2D texture)
    {
        // The canvas is usually shown smaller than it is drawn: mipmaps keep scaled images smooth.
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return new RaylibTexture(texture);
    }

    /// <summary>
    /// Draws the current state of the host into the window's back buffer and writes it to a PNG file.
    /// The back buffer is undefined once a frame was shown, so the frame is drawn again for the
    /// capture; the next frame draws over it as usual.
    /// </summary>
    public bool CaptureScreenshot(string path)
    {
        if (host == null || renderer.InCanvas)
        {
            Log.Warning("A screenshot can only be taken between frames of a running window.");
            return false;
        }
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"Screenshots are written as PNG; '{path}' does not end in .png.");
            return false;
        }
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive();
        Rlgl.LoadIdentity();
        DrawCanvas(r => host.Draw(r), null);
        Rlgl.DrawRenderBatchActive();
        backBufferCurrent = false;
        var image = RL.LoadImageFromScreen();
        try
        {
            bool written = RL.ExportImage(image, full);
            if (!written) Log.Warning($"The screenshot could not be written to '{full}'.");
            return written;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Writes the picture kept between frames, as the window was last shown from it, to a PNG file: the
    /// back buffer's when the last changes were painted there in place.
    /// </summary>
    internal bool SaveShownPicture(string path)
    {
        bool fromBack = cacheBehind && BackBufferHoldsPicture();
        if (!fromBack && (cache.Id == 0 || !cacheValid || cacheBehind)) return false;
        if (fromBack) Rlgl.DrawRenderBatchActive();
        var image = fromBack ? RL.LoadImageFromScreen() : RL.LoadImageFromTexture(cache.Texture);
        try
        {
            // Render textures are stored bottom row first.
            if (!fromBack) RL.ImageFlipVertical(ref image);
            return RL.ExportImage(image, Path.GetFullPath(path));
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio.Dispose();
        eventWait?.Dispose();
        if (cache.Id != 0) RL.UnloadRenderTexture(cache);
        keptLayer.Dispose();
        pictures.Dispose();
        fonts.Dispose();
        RL.CloseWindow();
    }
}
