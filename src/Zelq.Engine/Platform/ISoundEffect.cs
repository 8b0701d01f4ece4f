namespace Zelq.Engine.Platform;

/// <summary>A short sound held in memory.</summary>
public interface ISoundEffect : IDisposable
{
    void Play(float volume = 1f, float pitch = 1f);
    void Stop();
    bool IsPlaying { get; }
}
