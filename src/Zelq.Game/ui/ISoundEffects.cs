using Zelq.Game.Sound;

namespace Zelq.Game.Ui;

/// <summary>What the interface needs of the sound manager.</summary>
public interface ISoundEffects
{
    /// <summary>Plays an effect once; −1 when sound is off or the effect is unknown.</summary>
    int PlaySound(SoundType soundId, float pitch, float volume);
}
