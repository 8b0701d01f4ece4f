/*
 * Follows one start-up in which managers join in stages, to see what each stage lets
 * SoundJumpStarter do. The save record brings the game music; the intro waits for both the online
 * start-up and the notifications manager. The last part works the sound switch with no screen
 * music component in the scene.
 */
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Device;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Sound;
using Zelq.Game.Tests.Online;

namespace Zelq.Game.Tests.Sound;

public class SoundJumpStarterTests
{
    [Fact]
    public void Game_music_starts_once_the_switch_is_known_and_the_intro_once_the_game_is_online()
    {
        using var f = new OnlineFixture(new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork));
        f.Handler.Always(new ScriptedBackend(new DateTime(2026, 12, 23, 12, 30, 0, DateTimeKind.Utc)).Answer);
        var managers = f.Host.PersistentRoot.AddChild(new Node("Managers"));
        managers.AddComponent<CsvLoadingManager>();
        managers.AddComponent<SaveManager>();
        managers.AddComponent<TrackingManager>();
        var sound = managers.AddComponent<SoundManager>();
        var starter = managers.AddComponent<SoundJumpStarter>();

        Assert.Equal(SoundType.Invalid, sound.currentMusicTune);
        Assert.True(f.Test.StepUntil(() => SaveManager.exists, maxGameSeconds: 5));
        f.Test.Frames(4);
        Assert.Equal(SoundType.GameplayLoop, sound.currentMusicTune);

        managers.AddComponent<OnlineManager>();
        Assert.True(f.Test.StepUntil(() => OnlineManager.instance!.isInitialized, 30), "start-up did not finish");
        f.Test.Frames(3);
        Assert.False(starter.introPlayed);
        // Zero is the index before any effect has played, so nothing else has used a player
        // either.
        Assert.Equal(0, sound.iCurrentSource);

        managers.AddComponent<LocalNotificationsManager>();
        f.Test.Frames(2);
        Assert.True(starter.introPlayed);
        // The first effect lands on player 1, not 0, because the index moves on before it is used.
        Assert.Same(sound.sounds[SoundType.Intro], sound.audioSourceSFXs[1].clip);

        // Whatever screen is up, the settings' switch silences the game music and brings it back.
        var profile = SaveManager.instance!.saveObject!.ps;
        // The field is set before the callback is raised, so listeners that read the profile see
        // the new value.
        profile.soundOn = false;
        GlobalCallbacks.SoundChangeDlg.NotifyAction();
        Assert.Equal(SoundType.Invalid, sound.currentMusicTune);
        Assert.DoesNotContain(sound.audioSourcesMusic, p => p.isPlaying);
        profile.soundOn = true;
        GlobalCallbacks.SoundChangeDlg.NotifyAction();
        // Nothing here calls PlayMusic again; the notification alone has to bring the tune back.
        Assert.Equal(SoundType.GameplayLoop, sound.currentMusicTune);
        Assert.Contains(sound.audioSourcesMusic, p => p.isPlaying);
    }
}
