using Zelq.Engine;

namespace Zelq.Game.Sound;

/// <summary>
/// Two players for clips assigned directly rather than by id: one for music-like clips, one for short
/// effects. Like every sound of the game they keep quiet while the sound switch is off.
/// </summary>
public sealed class LotterySoundManager : Component
{
    public MusicSource? soundAudioSource;
    public EffectSource? sfxAudioSource;

    public AudioClip? gameLoop;
    public AudioClip? drawClip;
    public AudioClip? winClip;
    public AudioClip? buyTicketClip;
    public AudioClip? selectNumberClip;
    public AudioClip? unselectNumberClip;
    public AudioClip? popupClip;
    public AudioClip? swipeClip;
    public AudioClip? buttonClip;

    public void PlaySound(AudioClip? clip)
    {
        if (soundAudioSource == null || !SoundAllowed) return;
        soundAudioSource.Stop();
        soundAudioSource.clip = clip;
        soundAudioSource.Play();
    }

    public void PlaySfx(AudioClip? clip)
    {
        if (sfxAudioSource == null || !SoundAllowed) return;
        sfxAudioSource.Stop();
        sfxAudioSource.clip = clip;
        sfxAudioSource.Play();
    }

    private static bool SoundAllowed => SoundManager.SwitchOn;
}
