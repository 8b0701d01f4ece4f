namespace Zelq.Engine.Media;

/// <summary>A clip player that reports and seeks frames, and tells when the clip reached its end.</summary>
public interface IVideoPlayer
{
    /// <summary>Length of the clip in seconds.</summary>
    double length { get; }
    ulong frameCount { get; }
    double frameRate { get; }
    /// <summary>The frame shown now; setting it seeks.</summary>
    long frame { get; set; }
    /// <summary>Playback position in seconds.</summary>
    double time { get; }
    float playbackSpeed { get; set; }
    bool isPlaying { get; }
    bool isLooping { get; set; }
    void Play();
    void Pause();
    void Stop();
    /// <summary>Raised when playback reaches the last frame.</summary>
    event Action<IVideoPlayer>? loopPointReached;
}
