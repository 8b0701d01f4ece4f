namespace Zelq.Engine.Platform;

/// <summary>A streamed piece of music.</summary>
public interface IMusicTrack : IDisposable
{
    void Play();
    void Stop();
    void Pause();
    void Resume();
    bool IsPlaying { get; }
    float Volume { get; set; }
    float Pitch { get; set; }
    bool Looping { get; set; }
    /// <summary>Length in seconds.</summary>
    float Length { get; }
    /// <summary>Playback position in seconds.</summary>
    float Position { get; }
    void Seek(float seconds);
}
