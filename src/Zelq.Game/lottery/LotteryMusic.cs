using Zelq.Engine;
using Zelq.Game.Sound;

namespace Zelq.Game.Lottery;

/// <summary>Sends the draw show's music to whichever running manager plays music; without one the show is silent.</summary>
public static class LotteryMusic
{
    private static IMusicPlayer? Player => GameHost.Current?.Singletons.All.OfType<IMusicPlayer>().FirstOrDefault();

    public static void PlayMusic(SoundType tune, float fadeTime) => Player?.PlayMusic(tune, fadeTime);

    public static void JumpToMusicFrame(float frame) => Player?.JumpToMusicFrame(frame);
}
