/*
 * Wraps one native music stream so that calls reach it only while the track is undisposed and its
 * audio device is ready. Otherwise commands do nothing and the timing queries return zero. Volume,
 * pitch and looping are kept here, so they can be read back in either state.
 */
using Raylib_cs;
using Zelq.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Zelq.Engine.Raylib;

/// <summary>A streamed track; the device feeds its buffers once per frame.</summary>
internal sealed class RaylibMusic : IMusicTrack
{
    private readonly RaylibAudioDevice device;
    /// <summary>
    /// Must not be readonly: Looping is written into this struct in place.
    /// </summary>
    private Music music;
    private float volume = 1f;
    private float pitch = 1f;
    private bool disposed;

    public RaylibMusic(Music music, RaylibAudioDevice device)
    {
        this.music = music;
        this.device = device;
        this.music.Looping = true;
    }

    private bool Live => !disposed && device.IsReady;

    public void Play() { if (Live) RL.PlayMusicStream(music); }
    public void Stop() { if (Live) RL.StopMusicStream(music); }
    public void Pause() { if (Live) RL.PauseMusicStream(music); }
    public void Resume() { if (Live) RL.ResumeMusicStream(music); }
    public bool IsPlaying => Live && RL.IsMusicStreamPlaying(music);

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (Live) RL.SetMusicVolume(music, volume);
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            // Zero and negative values become 0.01; there is no upper limit.
            pitch = MathF.Max(0.01f, value);
            if (Live) RL.SetMusicPitch(music, pitch);
        }
    }

    // The flag lives in the native struct handed to every call, so it is kept on our copy.
    public bool Looping
    {
        get => music.Looping;
        set => music.Looping = value;
    }

    public float Length => Live ? RL.GetMusicTimeLength(music) : 0f;
    public float Position => Live ? RL.GetMusicTimePlayed(music) : 0f;

    public void Seek(float seconds)
    {
        // In a 180-second track, -5 seeks to 0 and 200 to 180.
        if (Live) RL.SeekMusicStream(music, Math.Clamp(seconds, 0f, Length));
    }

    internal void Feed()
    {
        if (Live && RL.IsMusicStreamPlaying(music)) RL.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        if (disposed) return;
        // Set before the device is told, so Live is already false and a repeated call returns
        // early.
        disposed = true;
        device.Forget(this);
        // Asks the device directly, since Live would now skip the unload.
        if (device.IsReady) RL.UnloadMusicStream(music);
    }
}
