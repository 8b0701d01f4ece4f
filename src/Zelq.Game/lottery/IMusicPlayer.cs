using Zelq.Game.Sound;

namespace Zelq.Game.Lottery;

/// <summary>What the draw show needs of the music player (found among the running managers).</summary>
public interface IMusicPlayer
{
    /// <summary>Cross-fades to <paramref name="tune"/> over <paramref name="fadeTime"/> seconds.</summary>
    void PlayMusic(SoundType tune, float fadeTime);

    /// <summary>Moves the playing tune to a fraction (0–1) of its length.</summary>
    void JumpToMusicFrame(float frame);
}
