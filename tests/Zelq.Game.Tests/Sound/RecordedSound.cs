using Zelq.Engine.Platform;

namespace Zelq.Game.Tests.Sound;

/// <summary>An effect that counts as sounding from its play until it is stopped.</summary>
internal sealed class RecordedSound(string path) : ISoundEffect
{
    public string Path { get; } = path;
    public readonly List<(float volume, float pitch)> Plays = new();
    public int Stops;
    public bool Disposed;

    public void Play(float volume = 1f, float pitch = 1f)
    {
        Plays.Add((volume, pitch));
        IsPlaying = true;
    }

    public void Stop()
    {
        Stops++;
        IsPlaying = false;
    }

    public bool IsPlaying { get; private set; }
    public void Dispose() => Disposed = true;
}
