using System.Numerics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zelq.Engine.Animation;
using Zelq.Engine.Input;
using Zelq.Engine.Platform;
using Zelq.Engine.Rendering;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

namespace Zelq.Engine;

/// <summary>
/// Runs the game: one frame at a time, input, then components' Update, tweens, routines, posted
/// continuations, end-of-frame routines and the views' layout pass; drawing is a separate call. Everything "static" of the
/// game (singletons, global callback lists, the server clock offset) belongs to a host, so that a
/// fresh host is a fresh game.
/// </summary>
public sealed class GameHost : IDisposable
{
    public static readonly Vector2 DefaultCanvasSize = new(1080, 1920);

    [ThreadStatic] private static GameHost? threadCurrent;
    private static readonly AsyncLocal<GameHost?> flowCurrent = new();

    private readonly List<Component> running = new();
    private readonly List<Component> pendingStart = new();
    private Component[] updateSnapshot = Array.Empty<Component>();
    private bool runningChanged;
    private readonly long startTimestamp;
    private long lastFrameTimestamp;
    private readonly double maximumDeltaTime;
    private bool frameWasBusy = true;
    private int frameRequested;
    private long frameRequestedAt = long.MaxValue;
    private bool disposed;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        Clock = options.Clock ?? TimeProvider.System;
        LoggerFactory = options.LoggerFactory ?? NullLoggerFactory.Instance;
        Logger = LoggerFactory.CreateLogger("Zelq");
        hostLog = LoggerFactory.CreateLogger<GameHost>();
        Graphics = options.Graphics ?? new HeadlessGraphicsDevice();
        Audio = options.Audio ?? new SilentAudioDevice();
        Clipboard = options.Clipboard ?? new MemoryClipboard();
        UrlOpener = options.UrlOpener ?? new LoggingUrlOpener();
        Reachability = options.Reachability ?? new FixedReachability();
        Paths = options.Paths ?? TemporaryPaths();
        App = options.App ?? AppInfo.Default;
        CanvasSize = options.CanvasSize ?? DefaultCanvasSize;
        maximumDeltaTime = options.MaximumDeltaTime;

        Time = new FrameTime(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner();
        Input = new InputSystem { Source = options.Input };
        Pointer = new PointerRouter(this);
        Navigation = new UI.KeyboardNavigation(this);
        Scenes = new SceneManager(this);
        Singletons = new SingletonRegistry();
        Locals = new HostLocals();
        SyncContext = new FrameSynchronizationContext(Environment.CurrentManagedThreadId);

        SceneRoot = Node.CreateHostRoot(this, "Scene");
        PersistentRoot = Node.CreateHostRoot(this, "Persistent");

        startTimestamp = lastFrameTimestamp = Clock.GetTimestamp();
        MakeCurrent();
        Preferences = options.Preferences ?? new Preferences(Path.Combine(Paths.PersistentDataPath, "prefs.json"));
    }

    private static AppPaths TemporaryPaths()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zelq-host-" + Guid.NewGuid().ToString("N"));
        return new AppPaths(dir, Path.Combine(dir, "cache"));
    }

    // ---------------------------------------------------------------- the current host

    /// <summary>The host whose frame is running on this thread, else the one this flow of work belongs to.</summary>
    public static GameHost? Current => threadCurrent ?? flowCurrent.Value;

    public static GameHost RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No game host is running on this thread.");

    /// <summary>Makes this host the current one for the calling code and everything it goes on to await.</summary>
    public void MakeCurrent() => flowCurrent.Value = this;

    // ---------------------------------------------------------------- services

    public TimeProvider Clock { get; }
    public ILoggerFactory LoggerFactory { get; }
    public ILogger Logger { get; }

    private readonly ILogger hostLog;

    public IGraphicsDevice Graphics { get; }
    public IRenderer Renderer => Graphics.Renderer;
    public IAudioDevice Audio { get; }
    public IClipboard Clipboard { get; }
    public IUrlOpener UrlOpener { get; }
    public INetworkReachability Reachability { get; }
    public AppPaths Paths { get; }
    public AppInfo App { get; }
    public Preferences Preferences { get; }
    public Vector2 CanvasSize { get; }

    public FrameTime Time { get; }
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    public InputSystem Input { get; }
    public PointerRouter Pointer { get; }
    public UI.KeyboardNavigation Navigation { get; }

    /// <summary>
    /// How much larger than designed every text is shown (1 to 2). A text that would not fit its box
    /// at that size is shown at the largest size that fits, never smaller than designed.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = Math.Clamp(value, 1f, 2f);
    }
    private float textScale = 1f;
    public SceneManager Scenes { get; }
    public SingletonRegistry Singletons { get; }
    public HostLocals Locals { get; }
    public FrameSynchronizationContext SyncContext { get; }

    /// <summary>Nodes of the loaded scene.</summary>
    public Node SceneRoot { get; }
    /// <summary>Nodes that outlive scene loads.</summary>
    public Node PersistentRoot { get; }

    /// <summary>Time since the host was created, read from its clock.</summary>
    public TimeSpan ElapsedSinceStart => Clock.GetElapsedTime(startTimestamp);

    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public bool QuitRequested { get; private set; }

    public event Action<bool>? PauseChanged;
    public event Action<bool>? FocusChanged;
    public event Action? Quitting;

    // ---------------------------------------------------------------- frames

    /// <summary>Runs one frame; its length is the clock's time since the previous frame.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var previousContext = SynchronizationContext.Current;
        var previousHost = threadCurrent;
        SyncContext.BindMainThread(Environment.CurrentManagedThreadId);
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        threadCurrent = this;
        try
        {
            AdvanceClock();
            Scenes.ProcessPending();

            bool requested = Interlocked.Exchange(ref frameRequested, 0) != 0;
            // A timed request is for this frame's drawing; whoever made it asks again while drawing.
            frameRequestedAt = long.MaxValue;
            bool starting = pendingStart.Count > 0;
            Input.BeginFrame();
            Guard(() => Pointer.Process(Input.Current), "input");
            Guard(() => Navigation.Process(Input.Current), "keyboard navigation");
            Guard(Input.DeliverKeyboard, "keyboard input");

            RunStarts();
            RunUpdates(late: false);
            RunUpdates(late: true);
            Tweens.Tick(Time.unscaledDeltaTime, Time.deltaTime);
            Routines.Tick();
            int pumped = SyncContext.Pump(e => hostLog.LogError(e, "A posted continuation failed"));
            Routines.TickEndOfFrame();
            // A routine that went on says by its next wait when it needs a frame again; input and
            // answers may have changed what components look at in their next Update.
            frameWasBusy = requested || starting || pumped > 0 || HadInput(Input.Current);
            Guard(UpdateLayout, "layout");
            Audio.Update();
        }
        finally
        {
            threadCurrent = previousHost;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private static bool HadInput(InputFrame input) =>
        input.PointerPressed || input.PointerHeld || input.PointerReleased || input.Wheel != 0 ||
        input.KeysPressed.Count > 0 || input.KeysHeld.Count > 0 || input.TypedText.Length > 0;

    /// <summary>
    /// How long the game can go without a frame before one is due: zero while anything moves or
    /// happened in the last frame (input, a continuation, a scene to load, a tween, a routine that
    /// waits for a frame or a condition), else the time until the first timed routine wakes. A window may sleep this long, or
    /// until <see cref="RequestFrame"/> or a posted continuation wakes it. What components do in
    /// Update is not known here: a window that sleeps caps the wait for them.
    /// </summary>
    public TimeSpan TimeUntilFrameNeeded()
    {
        if (frameWasBusy || Volatile.Read(ref frameRequested) != 0 || SyncContext.PendingCount > 0 ||
            pendingStart.Count > 0 || Scenes.HasPending || Tweens.Count > 0 || Input.PendingInjected > 0)
            return TimeSpan.Zero;
        double seconds = Routines.SecondsUntilDue();
        if (frameRequestedAt != long.MaxValue)
            seconds = Math.Min(seconds, Math.Max(0, (frameRequestedAt - Clock.GetTimestamp()) / (double)Clock.TimestampFrequency));
        if (double.IsPositiveInfinity(seconds)) return Timeout.InfiniteTimeSpan;
        // Rounded up: a window that sleeps exactly this long must not wake a hair before the routine is due.
        return TimeSpan.FromTicks((long)Math.Ceiling(seconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>
    /// Asks for a frame after <paramref name="delay"/>, on the main thread: for a view that changes
    /// with time at a low rate of its own, asked again each time it is drawn.
    /// </summary>
    public void RequestFrameIn(TimeSpan delay)
    {
        long at = Clock.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * Clock.TimestampFrequency);
        if (at < frameRequestedAt) frameRequestedAt = at;
    }

    /// <summary>Asks for a frame soon and wakes a window that sleeps between frames; safe from any thread.</summary>
    public void RequestFrame()
    {
        Volatile.Write(ref frameRequested, 1);
        SyncContext.Wake();
    }

    private void AdvanceClock()
    {
        long now = Clock.GetTimestamp();
        double dt = Time.frameCount == 0 ? 0 : Clock.GetElapsedTime(lastFrameTimestamp, now).TotalSeconds;
        lastFrameTimestamp = now;
        dt = Math.Clamp(dt, 0, maximumDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = (float)dt;
        Time.deltaTime = (float)(dt * Time.timeScale);
        Time.unscaledTime += dt;
        Time.time += dt * Time.timeScale;
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        var due = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var c in due)
        {
            if (!c.isActiveAndEnabled || c.Started) continue;
            c.Started = true;
            Guard(c.Start, c, "Start");
        }
    }

    private void RunUpdates(bool late)
    {
        if (runningChanged)
        {
            updateSnapshot = running.ToArray();
            runningChanged = false;
        }
        foreach (var c in updateSnapshot)
        {
            // Components enabled during this frame wait for their Start next frame.
            if (!c.isActiveAndEnabled || !c.Started) continue;
            if (late) Guard(c.LateUpdate, c, "LateUpdate");
            else Guard(c.Update, c, "Update");
        }
    }

    internal void RegisterRunning(Component component)
    {
        running.Add(component);
        runningChanged = true;
        if (!component.Started) pendingStart.Add(component);
    }

    internal void UnregisterRunning(Component component)
    {
        running.Remove(component);
        runningChanged = true;
    }

    private static void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Log.For<GameHost>().LogError(e, "Frame step '{What}' failed", what); }
    }

    private static void Guard(Action action, Component c, string what)
    {
        try { action(); }
        catch (Exception e) { Log.For(c.GetType()).LogError(e, "{Type}.{What} failed on '{Node}'", c.GetType().Name, what, c.node.Path); }
    }

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void Post(Action action) => SyncContext.Post(_ => action(), null);

    // ---------------------------------------------------------------- drawing and hit testing

    /// <summary>The top-level views in drawing order: by layer, then sort order, then tree order.</summary>
    public IReadOnlyList<RectView> DrawingRoots()
    {
        var roots = new List<RectView>();
        CollectRoots(SceneRoot, roots);
        CollectRoots(PersistentRoot, roots);
        return roots
            .Select((v, i) => (v, i))
            .OrderBy(x => x.v is CanvasView c ? (int)c.Layer : 0)
            .ThenBy(x => x.v is CanvasView c ? c.SortOrder : 0)
            .ThenBy(x => x.i)
            .Select(x => x.v)
            .ToList();
    }

    private static void CollectRoots(Node node, List<RectView> roots)
    {
        foreach (var child in node.Children)
        {
            if (!child.activeSelf) continue;
            if (child is RectView view) roots.Add(view);
            else CollectRoots(child, roots);
        }
    }

    /// <summary>Runs the layout pass now (frames run it at their end); for code that needs settled positions at once.</summary>
    public void UpdateLayout()
    {
        RectView.LayoutTree(SceneRoot);
        RectView.LayoutTree(PersistentRoot);
    }

    /// <summary>Draws every active view onto <paramref name="renderer"/> (the device's by default).</summary>
    public void Draw(IRenderer? renderer = null)
    {
        renderer ??= Renderer;
        var previousHost = threadCurrent;
        threadCurrent = this;
        try
        {
            foreach (var root in DrawingRoots())
            {
                if (!root.activeInHierarchy) continue;
                try
                {
                    root.DrawTree(renderer, Matrix3x2.Identity, 1f);
                }
                catch (Exception e)
                {
                    hostLog.LogError(e, "Drawing '{Root}' failed", root.Path);
                }
            }
            Navigation.DrawRing(renderer);
        }
        finally
        {
            threadCurrent = previousHost;
        }
    }

    /// <summary>The top-most view under a canvas point that takes pointer input.</summary>
    public RectView? RaycastAll(Vector2 canvasPoint)
    {
        var roots = DrawingRoots();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = roots[i].Raycast(canvasPoint, Matrix3x2.Identity);
            if (hit != null) return hit;
        }
        return null;
    }

    // ---------------------------------------------------------------- application notices

    /// <summary>The window was minimised or left (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
        PauseChanged?.Invoke(paused);
        if (paused) Preferences.Save();
    }

    public void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        Broadcast(c => c.OnApplicationFocus(focused), "OnApplicationFocus");
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Tells everything the application is ending and asks the window loop to stop.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
        Quitting?.Invoke();
        Preferences.Save();
    }

    private void Broadcast(Action<Component> send, string what)
    {
        var previousHost = threadCurrent;
        threadCurrent = this;
        try
        {
            foreach (var c in running.ToArray())
                if (c.isActiveAndEnabled) Guard(() => send(c), c, what);
        }
        finally
        {
            threadCurrent = previousHost;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var root in new[] { SceneRoot, PersistentRoot })
            foreach (var node in root.Children.ToArray())
                node.Destroy();
        if (flowCurrent.Value == this) flowCurrent.Value = null;
    }
}
