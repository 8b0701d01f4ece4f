using Zelq.Engine;
using Zelq.Game.Sound;

namespace Zelq.Game.Ui;

/// <summary>
/// Sends the interface's sound effects to whichever running manager plays them (a registered singleton
/// that is an <see cref="ISoundEffects"/>). Without one the interface is silent.
/// </summary>
public static class UiSound
{
    /// <summary>Plays an effect; returns the player index, or −1 when nothing was played.</summary>
    public static int Play(SoundType sound, float pitch = 1f, float volume = 1f)
    {
        var player = GameHost.Current?.Singletons.All.OfType<ISoundEffects>().FirstOrDefault();
        return player?.PlaySound(sound, pitch, volume) ?? -1;
    }
}
