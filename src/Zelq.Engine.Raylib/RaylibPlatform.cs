using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zelq.Engine.Input;
using Zelq.Engine.Platform;
using Zelq.Engine.Rendering;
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
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened: the display refused the connection or offers no OpenGL 3.3 (an X11 display or XWayland is needed).");
        try
        {
            RL.SetWindowMinSize(180, 320);
            // Escape belongs to the game (it closes popups), not to the window.
            RL.SetExitKey(KeyboardKey.Null);
            fonts = new FontAtlas(options.FontPath, options.BoldFontPath, options.FontBaseSize);
            RL.SetShapesTexture(fonts.Texture, fonts.ShapesRect);
            renderer = new RaylibRenderer(fonts.Regular, fonts.Bold);
            audio = new RaylibAudioDevice(options.Audio);
        }
        catch
        {
            fonts?.Dispose();
            RL.CloseWindow();
            throw;
        }
        recording = new DrawList(renderer);
        shown = new DrawList(renderer);
        Input = new RaylibInput(() => Letterbox);
        Clipboard = new RaylibClipboard();
        UpdateLetterbox();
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

                gameHost.RunFrame();
                if (gameHost.QuitRequested) break;
                Present(gameHost);
                afterFrame?.Invoke();
            }
        }
        finally
        {
            host = null;
        }
    }

    /// <summary>
    /// Shows the frame: records what the host draws and rasterises it only when it differs from
    /// what the window shows (or the window may have lost its contents); otherwise only events are
    /// read and the frame's time is waited out.
    /// </summary>
    private void Present(GameHost gameHost)
    {
        recording.Clear();
        gameHost.Draw(recording);
        long now = Stopwatch.GetTimestamp();
        bool changed = !recording.SameAs(shown) || Letterbox != shownLetterbox ||
                       Stopwatch.GetElapsedTime(lastPresented, now) >= RefreshInterval;
        if (changed)
        {
            RL.BeginDrawing();
            DrawCanvas(recording.Replay);
            RL.EndDrawing();
            (shown, recording) = (recording, shown);
            shownLetterbox = Letterbox;
            lastPresented = Stopwatch.GetTimestamp();
            PresentedFrames++;
        }
        else
        {
            RL.PollInputEvents();
            if (appliedFrameRate > 0)
            {
                // A plain sleep: the native wait spins through its last stretch, which idle frames need not.
                var remaining = TimeSpan.FromSeconds(1.0 / appliedFrameRate) - Stopwatch.GetElapsedTime(frameStart);
                if (remaining > TimeSpan.Zero) Thread.Sleep(remaining);
            }
            SkippedFrames++;
        }
        frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Frames rasterised and shown since the window opened.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Frames whose picture equalled the one shown, so that nothing had to be drawn.</summary>
    public long SkippedFrames { get; private set; }

    private void ApplyFrameRate(int fps)
    {
        int wanted = Math.Max(0, fps);
        if (wanted == appliedFrameRate) return;
        appliedFrameRate = wanted;
        RL.SetTargetFPS(wanted);
    }

    private void DrawCanvas(Action<IRenderer> paint)
    {
        RL.ClearBackground(RaylibRenderer.ToNative(BarColor));
        renderer.BeginCanvas(Letterbox);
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
        DrawCanvas(r => host.Draw(r));
        Rlgl.DrawRenderBatchActive();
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

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio.Dispose();
        fonts.Dispose();
        RL.CloseWindow();
    }
}
