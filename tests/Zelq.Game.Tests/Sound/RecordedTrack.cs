/*
 * Keeps the playback state of one track in memory, so tests can read what the game asked for
 * without audio output.
 */
using Zelq.Engine.Platform;

namespace Zelq.Game.Tests.Sound;

/// <summary>A music track that only remembers what it was told.</summary>
internal sealed class RecordedTrack(string path) : IMusicTrack
{
    public string Path { get; } = path;
    public int Starts;
    /// <summary>
    /// Holds each seek target in call order, while Position keeps just the last one.
    /// </summary>
    public readonly List<float> Seeks = new();

    public void Play()
    {
        Starts++;
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;
    public void Pause() => IsPlaying = false;
    public void Resume() => IsPlaying = true;
    public bool IsPlaying { get; private set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>
    /// Zero whatever file the path names, so an expected duration has to come from the file itself.
    /// </summary>
    public float Length => 0f;
    public float Position { get; private set; }

    public void Seek(float seconds)
    {
        Seeks.Add(seconds);
        Position = seconds;
    }

    public bool Disposed;
    public void Dispose() => Disposed = true;
}
