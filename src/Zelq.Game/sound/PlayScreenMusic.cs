using Zelq.Engine;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Economy;

namespace Zelq.Game.Sound;

/// <summary>Starts a screen's music when the screen shows, and follows the sound switch while it is shown.</summary>
public sealed class PlayScreenMusic : Component
{
    public SoundType music = SoundType.GameplayLoop;

    protected override void OnEnable()
    {
        GlobalCallbacks.SoundChangeDlg.Register(OnSoundChange);
        SoundManager.instance?.PlayMusic(music, SoundManager.MusicFadeTime);
    }

    protected override void OnDisable() => GlobalCallbacks.SoundChangeDlg.Unregister(OnSoundChange);

    private void OnSoundChange()
    {
        if (!SaveManager.exists || SoundManager.instance is not { } sound) return;
        if (!sound.soundOn) sound.StopMusic();
        else sound.PlayMusic(music, SoundManager.MusicFadeTime);
    }
}
