/*
 * Plays, stops and finally unloads one native sound, calling into the audio library only while the
 * device reports ready.
 */
using Raylib_cs;
using Zelq.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Zelq.Engine.Raylib;

/// <summary>A short sound in memory.</summary>
internal sealed class RaylibSound : ISoundEffect
{
    private readonly Sound sound;
    private readonly RaylibAudioDevice device;
    private bool disposed;

    public RaylibSound(Sound sound, RaylibAudioDevice device)
    {
        this.sound = sound;
        this.device = device;
    }

    public void Play(float volume = 1f, float pitch = 1f)
    {
        if (disposed || !device.IsReady) return;
        RL.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        // Zero or negative pitch becomes 0.01, keeping the playback rate positive.
        RL.SetSoundPitch(sound, MathF.Max(0.01f, pitch));
        RL.PlaySound(sound);
    }

    public void Stop()
    {
        if (disposed || !device.IsReady) return;
        RL.StopSound(sound);
    }

    public bool IsPlaying => !disposed && device.IsReady && RL.IsSoundPlaying(sound);

    public void Dispose()
    {
        if (disposed) return;
        // Set before Forget, so a Dispose call made from there returns at once and the sound is
        // unloaded only once.
        disposed = true;
        device.Forget(this);
        if (device.IsReady) RL.UnloadSound(sound);
    }
}
