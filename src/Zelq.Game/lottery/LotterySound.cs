using Zelq.Engine;
using Zelq.Game.Sound;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>
/// Sends the lottery screens' effects and music to whichever running managers play them; without
/// one the screens are silent.
/// </summary>
public static class LotterySound
{
    private static T? Find<T>() where T : class => GameHost.Current?.Singletons.All.OfType<T>().FirstOrDefault();

    public static void Play(SoundType sound, float pitch = 1f, float volume = 1f) => Find<ISoundEffects>()?.PlaySound(sound, pitch, volume);

    public static void PlayMusic(SoundType tune, float fadeTime) => Find<IMusicPlayer>()?.PlayMusic(tune, fadeTime);

    public static void JumpToMusicFrame(float frame) => Find<IMusicPlayer>()?.JumpToMusicFrame(frame);
}
