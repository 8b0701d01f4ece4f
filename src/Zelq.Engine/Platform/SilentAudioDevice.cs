/*
 * Stands in for a sound card by handing out sound and music objects that ignore playback. The path
 * is not opened, so loading succeeds even for a missing file, and each call returns a new object.
 */
namespace Zelq.Engine.Platform;

/// <summary>Audio for hosts without sound: every call is accepted and nothing is heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;
    public ISoundEffect LoadSound(string path) => new SilentSound();
    public IMusicTrack LoadMusic(string path) => new SilentMusic();
    public void Update() { }

    private sealed class SilentSound : ISoundEffect
    {
        public void Play(float volume = 1f, float pitch = 1f) { }
        public void Stop() { }
        public bool IsPlaying => false;
        public void Dispose() { }
    }

    /// <summary>
    /// Remembers its settings and whether it was started, so calling code can read them back. With
    /// no clock behind it, a started track reports playing until Stop or Pause.
    /// </summary>
    private sealed class SilentMusic : IMusicTrack
    {
        public void Play() => IsPlaying = true;
        public void Stop() => IsPlaying = false;
        public void Pause() => IsPlaying = false;
        public void Resume() => IsPlaying = true;
        public bool IsPlaying { get; private set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public bool Looping { get; set; } = true;
        public float Length => 0f;
        public float Position => 0f;
        public void Seek(float seconds) { }
        public void Dispose() { }
    }
}
