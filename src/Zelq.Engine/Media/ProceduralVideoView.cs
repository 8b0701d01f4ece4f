using Zelq.Engine.Rendering;
using Zelq.Engine.UI;

namespace Zelq.Engine.Media;

/// <summary>
/// A clip drawn by code: a view that plays a timeline of a given length and frame rate on the
/// host's frame clock (real time, times the playback speed) and draws the current moment through
/// <see cref="DrawFrame"/> (or <see cref="FrameDrawer"/>). It seeks by frame, loops or stops at its
/// end, and raises <see cref="loopPointReached"/> each time the end is reached. Hiding it pauses it.
/// </summary>
public class ProceduralVideoView : RectView, IVideoPlayer
{
    private double position;
    private float speed = 1f;

    public ProceduralVideoView(string? name, double lengthSeconds, double framesPerSecond = 30) : base(name)
    {
        if (!(lengthSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(lengthSeconds), "A clip needs a positive length.");
        if (!(framesPerSecond > 0)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "A clip needs a positive frame rate.");
        length = lengthSeconds;
        frameRate = framesPerSecond;
        frameCount = (ulong)Math.Max(1, Math.Round(lengthSeconds * framesPerSecond));
        AddComponent(new Clock(this));
    }

    public double length { get; }
    public double frameRate { get; }
    public ulong frameCount { get; }

    public double time => position;

    /// <summary>The frame shown now (the last one once the clip has ended); setting it seeks.</summary>
    public long frame
    {
        // A thousandth of a frame of slack absorbs the rounding of frame times summed up.
        get => Math.Min((long)Math.Floor(position * frameRate + 1e-3), (long)frameCount - 1);
        set => Seek(Math.Clamp(value, 0, (long)frameCount - 1) / frameRate);
    }

    /// <summary>How fast the clip plays; 0 holds it still, negative values count as 0.</summary>
    public float playbackSpeed
    {
        get => speed;
        set => speed = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public bool isPlaying { get; private set; }
    public bool isLooping { get; set; }
    /// <summary>Starts playing from the beginning whenever the view is shown.</summary>
    public bool PlayOnEnable { get; set; }

    public event Action<IVideoPlayer>? loopPointReached;

    /// <summary>Draws the clip at a moment: renderer, rectangle (local space), time in seconds, alpha.</summary>
    public Action<IRenderer, RectF, double, float>? FrameDrawer { get; set; }

    /// <summary>Plays on from where it is; a clip that has ended starts again.</summary>
    public void Play()
    {
        if (position >= length) position = 0;
        isPlaying = true;
    }

    public void Pause() => isPlaying = false;

    /// <summary>Stops and rewinds to the first frame.</summary>
    public void Stop()
    {
        isPlaying = false;
        position = 0;
    }

    /// <summary>Moves to a moment of the clip, in seconds.</summary>
    public void Seek(double seconds) => position = double.IsNaN(seconds) ? 0 : Math.Clamp(seconds, 0, length);

    protected virtual void DrawFrame(IRenderer renderer, RectF rect, double seconds, long frameIndex, float alpha) =>
        FrameDrawer?.Invoke(renderer, rect, seconds, alpha);

    protected override void OnDraw(IRenderer renderer, RectF rect, float alpha) => DrawFrame(renderer, rect, position, frame, alpha);

    protected override void OnActivated()
    {
        if (PlayOnEnable)
        {
            position = 0;
            isPlaying = true;
        }
    }

    protected override void OnDeactivated() => isPlaying = false;

    internal void Advance(double seconds)
    {
        if (!isPlaying || seconds <= 0 || speed <= 0) return;
        position += seconds * speed;
        if (position < length) return;
        if (isLooping)
            position %= length;
        else
        {
            position = length;
            isPlaying = false;
        }
        loopPointReached?.Invoke(this);
    }

    private sealed class Clock(ProceduralVideoView owner) : Component
    {
        protected internal override void Update() => owner.Advance(host.Time.unscaledDeltaTime);
    }
}
