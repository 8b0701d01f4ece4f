using Zelq.Engine;
using Zelq.Engine.Media;

namespace Zelq.Game.Core;

/// <summary>
/// The player of the procedural intro clip: a clock from 0 to <see cref="length"/> seconds that runs
/// in real time times the playback speed, from the moment it is shown. The clip's pictures are drawn
/// from <see cref="time"/> by <see cref="IntroClipView"/>.
/// </summary>
public sealed class IntroClipPlayer : Component, IVideoPlayer
{
    public const double ClipSeconds = 4.0;
    public const double ClipFrameRate = 30;

    private double position;

    public double length => ClipSeconds;
    public ulong frameCount => (ulong)Math.Round(ClipSeconds * ClipFrameRate);
    public double frameRate => ClipFrameRate;
    public double time => position;
    public float playbackSpeed { get; set; } = 1f;
    public bool isPlaying { get; private set; }
    public bool isLooping { get; set; }
    public bool playOnAwake = true;

    public long frame
    {
        get => Math.Min((long)(position * ClipFrameRate), (long)frameCount - 1);
        set => position = Math.Clamp(value, 0, (long)frameCount - 1) / ClipFrameRate;
    }

    public event Action<IVideoPlayer>? loopPointReached;

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (position >= length) position = 0;
        isPlaying = true;
    }

    public void Pause() => isPlaying = false;

    public void Stop()
    {
        isPlaying = false;
        position = 0;
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        position += host.Time.unscaledDeltaTime * playbackSpeed;
        if (position < length) return;
        if (isLooping)
        {
            position %= length;
        }
        else
        {
            position = length;
            isPlaying = false;
        }
        loopPointReached?.Invoke(this);
    }
}
