using Zelq.Engine;

namespace Zelq.Game.Sound;

/// <summary>A player for one short effect at a time; pitch and volume apply from the next play.</summary>
public sealed class EffectSource : Component
{
    private ClipVoice? voice;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;

    /// <summary>True while the effect started here is still sounding.</summary>
    public bool isPlaying => voice is { } v && v.owner == this && v.effect.IsPlaying;

    /// <summary>Plays the clip once from its start; a running effect of this player stops first.</summary>
    public void Play()
    {
        Stop();
        if (clip == null) return;
        voice = clip.Rent(this);
        voice.effect.Play(Math.Clamp(volume, 0f, 1f), pitch);
    }

    public void Stop()
    {
        // A voice another player has taken over since is no longer ours to stop.
        if (voice is { } v && v.owner == this)
        {
            v.effect.Stop();
            v.owner = null;
        }
        voice = null;
    }

    protected override void OnDestroy() => Stop();
}
