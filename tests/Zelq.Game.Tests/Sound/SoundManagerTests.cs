/*
 * Exercises SoundManager and the components around it, with a fresh SoundGame for each test. Calls
 * go in through the manager, game time is moved on with Step or Frame, and results are read from
 * the recorded sounds and tracks as well as from the manager's own state. Effects share a ring of
 * 63 players, while music alternates between two players that cross-fade. Expected volumes come
 * from the shipped configuration, except where a test brings its own.
 */
using Zelq.Engine;
using Zelq.Game.Sound;

namespace Zelq.Game.Tests.Sound;

public class SoundManagerTests
{
    private const float Fade = SoundManager.MusicFadeTime;

    [Fact]
    public void Effects_go_round_the_ring_of_players_and_the_64th_cuts_off_the_oldest()
    {
        using var g = new SoundGame();
        var names = g.Sound.node.Children.Select(n => n.name).ToList();
        Assert.Equal(Enumerable.Range(0, 63).Select(i => "AudioSourceSFX" + i)
            .Concat(["AudioSourceMusic0", "AudioSourceMusic1"]), names);

        // The index moves on before use: the first effect gets player 1, the 62nd gets player 62
        // and the 63rd wraps round to player 0.
        Assert.Equal(1, g.Sound.PlaySound(SoundType.NeutralClick, 1f, 1f));
        for (int i = 2; i <= 62; i++) Assert.Equal(i, g.Sound.PlaySound(SoundType.NeutralClick, 1f, 1f));
        Assert.Equal(0, g.Sound.PlaySound(SoundType.NeutralClick, 1f, 1f));
        var clicks = g.SoundsOf(SoundType.NeutralClick);
        Assert.Equal(63, clicks.Length); // all still sounding, so each got its own copy
        Assert.All(clicks, c => Assert.Single(c.Plays));

        // The ring is back at player 1, whose copy still counts as sounding because nothing has
        // stopped it. That copy is stopped and played again, so the number of loaded copies stays
        // at 63.
        Assert.Equal(1, g.Sound.PlaySound(SoundType.NeutralClick, 1.5f, 0.5f));
        var oldest = clicks[0];
        Assert.Equal(1, oldest.Stops);
        Assert.Equal(2, oldest.Plays.Count);
        Assert.Equal(63, g.SoundsOf(SoundType.NeutralClick).Length);
        float configured = SoundGame.Volume(SoundType.NeutralClick);
        Assert.Equal((configured, 1f), oldest.Plays[0]);
        // PlaySound takes pitch before volume, while the device records volume first. The
        // requested volume scales the configured one: 0.5 on a configured 0.6 would give 0.3, with
        // the pitch passed on as 1.5.
        Assert.Equal((0.5f * configured, 1.5f), oldest.Plays[1]);
        Assert.All(clicks.Skip(1), c => Assert.Equal(0, c.Stops));

        // Player 2 holds the second click, clicks[1]. The valid indices are 0 to 62, so 63 is just
        // past the end, and -1 is what PlaySound returns when it plays nothing; both must be
        // harmless.
        g.Sound.StopSound(2);
        g.Sound.StopSound(63);
        g.Sound.StopSound(-1);
        Assert.Equal(1, clicks[1].Stops);
        g.Sound.StopSFXSounds();
        Assert.All(g.Audio.Sounds, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void With_sound_off_nothing_starts_and_the_tune_is_left_alone()
    {
        using var g = new SoundGame(soundOn: false);
        Assert.Equal(-1, g.Sound.PlaySound(SoundType.PositiveClick, 1f, 1f));
        g.Sound.PlayMusic(SoundType.GameplayLoop, Fade);
        // Two seconds of game time would expose a start that was merely delayed.
        g.T.Step(2);
        Assert.Equal(SoundType.Invalid, g.Sound.currentMusicTune);
        Assert.Empty(g.Audio.Sounds);
        Assert.Empty(g.Audio.Tracks);
        // A refused effect does not use up a place in the ring.
        Assert.Equal(0, g.Sound.iCurrentSource);
    }

    [Fact]
    public void Without_a_loaded_save_record_the_game_is_silent()
    {
        using var g = new SoundGame(withSave: false);
        // The switch lives in the save record, so without a record it reads as off.
        Assert.False(g.Sound.soundOn);
        Assert.Equal(-1, g.Sound.PlaySound(SoundType.NeutralClick, 1f, 1f));
    }

    [Fact]
    public void Music_cross_fades_between_the_two_players_and_the_current_tune_is_not_restarted()
    {
        using var g = new SoundGame();
        g.Sound.PlayMusic(SoundType.GameplayLoop, Fade);
        Assert.Equal(SoundType.GameplayLoop, g.Sound.currentMusicTune);
        var game = Assert.Single(g.TracksOf(SoundType.GameplayLoop));
        Assert.True(game is { IsPlaying: true, Looping: true });
        // The fade starts near silence, even though the track's own default volume is 1.
        Assert.True(game.Volume < 0.02f);
        // The extra 0.1 s carries the clock past the end of the fade, so its final volume has been
        // set.
        g.T.Step(Fade + 0.1);
        Assert.Equal(SoundGame.Volume(SoundType.GameplayLoop), game.Volume, 3);
        Assert.True(g.Sound.musicDelayed!.IsDone);

        g.Sound.PlayMusic(SoundType.ExtractionAnimation, Fade);
        var draw = Assert.Single(g.TracksOf(SoundType.ExtractionAnimation));
        // Player 0 is still sounding the game music, so the new tune goes to player 1.
        Assert.Same(g.Sound.audioSourcesMusic[1].clip, g.Sound.sounds[SoundType.ExtractionAnimation]);
        g.T.Step(Fade / 2);
        // Halfway through, each tune should be near half of its own configured volume; the band
        // from 0.4 to 0.6 leaves room for frame steps.
        Assert.InRange(draw.Volume, 0.4f * SoundGame.Volume(SoundType.ExtractionAnimation), 0.6f * SoundGame.Volume(SoundType.ExtractionAnimation));
        Assert.InRange(game.Volume, 0.4f * SoundGame.Volume(SoundType.GameplayLoop), 0.6f * SoundGame.Volume(SoundType.GameplayLoop));
        g.T.Step(Fade / 2 + 0.1);
        Assert.False(game.IsPlaying);
        Assert.True(draw.IsPlaying);
        Assert.Equal(SoundGame.Volume(SoundType.ExtractionAnimation), draw.Volume, 3);

        g.Sound.PlayMusic(SoundType.ExtractionAnimation, Fade);
        g.T.Step(0.5);
        // Asking for the current tune again changes nothing; a second start would make the music
        // jump back to its beginning.
        Assert.Equal(1, draw.Starts);

        // Back to the game music: the free player takes it, reusing the stream it opened before.
        g.Sound.PlayMusic(SoundType.GameplayLoop, Fade);
        g.T.Step(Fade + 0.1);
        Assert.Equal([game, draw], g.Audio.Tracks);
        Assert.Equal([game], g.Audio.Playing);
        Assert.Equal(2, game.Starts);
    }

    [Fact]
    public void A_change_during_a_fade_starts_a_new_cross_fade_from_the_volumes_reached()
    {
        using var g = new SoundGame();
        g.Sound.PlayMusic(SoundType.GameplayLoop, Fade);
        g.T.Step(Fade + 0.1);
        g.Sound.PlayMusic(SoundType.ExtractionAnimation, Fade);
        g.T.Step(Fade / 2);
        var draw = g.TracksOf(SoundType.ExtractionAnimation)[0];
        // The tune that was fading in now becomes the one fading out, and this is the level it has
        // to leave from.
        float reached = draw.Volume;

        // Both players are busy, so the first one is taken over.
        g.Sound.PlayMusic(SoundType.ExtractionLoop, Fade);
        var tense = Assert.Single(g.TracksOf(SoundType.ExtractionLoop));
        Assert.Same(g.Sound.sounds[SoundType.ExtractionLoop], g.Sound.audioSourcesMusic[0].clip);
        Assert.False(g.TracksOf(SoundType.GameplayLoop)[0].IsPlaying);
        g.T.Frame();
        // One frame later the volume may have dropped only slightly. If 0.4 had been reached, it
        // must lie between 0.38 and 0.4; a fade starting from the full configured volume would
        // land above that.
        Assert.InRange(draw.Volume, reached * 0.95f, reached);
        g.T.Step(Fade + 0.1);
        Assert.Equal([tense], g.Audio.Playing);
        Assert.Equal(SoundGame.Volume(SoundType.ExtractionLoop), tense.Volume, 3);
        Assert.Equal(SoundType.ExtractionLoop, g.Sound.currentMusicTune);
    }

    [Fact]
    public void The_switch_stops_the_screen_music_and_brings_it_back_with_a_fade()
    {
        using var g = new SoundGame();
        var screen = g.T.Host.SceneRoot.AddChild(new Node("Screen"));
        screen.AddComponent(new PlayScreenMusic { music = SoundType.GameplayLoop });
        g.T.Step(Fade + 0.1);
        var game = Assert.Single(g.TracksOf(SoundType.GameplayLoop));
        Assert.True(game.IsPlaying);

        g.Switch(false);
        Assert.False(game.IsPlaying);
        // Clearing the tune matters for switching back on: a tune that still counted as current
        // would be ignored by PlayMusic and stay silent.
        Assert.Equal(SoundType.Invalid, g.Sound.currentMusicTune);
        Assert.Equal(-1, g.Sound.PlaySound(SoundType.NeutralClick, 1f, 1f));
        g.T.Step(1);
        Assert.Empty(g.Audio.Playing);

        g.Switch(true);
        Assert.Equal(SoundType.GameplayLoop, g.Sound.currentMusicTune);
        Assert.True(game.IsPlaying);
        Assert.True(game.Volume < 0.02f);
        g.T.Step(Fade + 0.1);
        Assert.Equal(SoundGame.Volume(SoundType.GameplayLoop), game.Volume, 3);
        // Index 1 shows that the effect refused while the sound was off did not move the ring on.
        Assert.Equal(1, g.Sound.PlaySound(SoundType.NeutralClick, 1f, 1f));

        // A hidden screen no longer follows the switch.
        screen.SetActive(false);
        // The switch is already on, so the next call only repeats the notification. Stopping the
        // music first clears the current tune, so a screen that still listened would visibly start
        // it again.
        g.Sound.StopMusic();
        g.Switch(true);
        Assert.Equal(SoundType.Invalid, g.Sound.currentMusicTune);
        Assert.Empty(g.Audio.Playing);
    }

    [Fact]
    public void A_tune_stopped_by_a_fade_stays_current_and_is_not_started_again()
    {
        using var g = new SoundGame();
        g.Sound.PlayMusic(SoundType.GameplayLoop, Fade);
        g.T.Step(Fade + 0.1);
        var player = g.Sound.audioSourcesMusic[0];
        var game = g.TracksOf(SoundType.GameplayLoop)[0];

        // The fade works on the player directly and does not touch currentMusicTune, so the
        // manager goes on treating the tune as current.
        g.Sound.StartRoutine(SoundManager.FadeOutAndStop(player, 1f));
        g.T.Step(0.5);
        Assert.InRange(game.Volume, 0.4f * SoundGame.Volume(SoundType.GameplayLoop), 0.6f * SoundGame.Volume(SoundType.GameplayLoop));
        g.T.Step(0.6);
        Assert.False(game.IsPlaying);
        Assert.Equal(0f, game.Volume);

        g.Sound.PlayMusic(SoundType.GameplayLoop, Fade);
        g.T.Step(Fade);
        // PlayMusic goes by the current tune and not by whether a player is sounding, so this
        // request is ignored.
        Assert.False(game.IsPlaying);
        Assert.Equal(SoundType.GameplayLoop, g.Sound.currentMusicTune);

        // The player is started by hand, since the earlier fade stopped it and PlayMusic would not
        // restart it. The target of 0.8 reaches the track as given, so halfway the volume is
        // around 0.4.
        player.Play();
        g.Sound.StartRoutine(SoundManager.FadeIn(player, 1f, 0.8f));
        g.T.Step(0.5);
        Assert.InRange(game.Volume, 0.3f, 0.5f);
        g.T.Step(0.6);
        Assert.Equal(0.8f, game.Volume);
    }

    [Fact]
    public void Jumping_in_the_music_moves_each_player_with_a_clip_to_that_share_of_its_length()
    {
        using var g = new SoundGame();
        g.Sound.PlayMusic(SoundType.ExtractionAnimation, Fade);
        g.T.Step(0.2);
        g.Sound.JumpToMusicFrame(0.5f);
        var draw = Assert.Single(g.Audio.Tracks);
        // The length is read from the file because the recorded track reports zero. For a 40 s
        // file, a share of 0.5 must seek to 20 s.
        float length = (float)WaveFileInfo.Read(g.Sound.sounds[SoundType.ExtractionAnimation].path).duration;
        Assert.True(length > 30, "the draw music lasts as long as the draw");
        Assert.Equal(length / 2, Assert.Single(draw.Seeks), 3);
        // The second player never received a clip, which is why only one seek was recorded.
        Assert.Null(g.Sound.audioSourcesMusic[1].clip);
    }

    [Fact]
    public void Configuration_takes_the_last_entry_of_an_id_and_leaves_out_files_that_cannot_be_used()
    {
        var folder = Directory.CreateTempSubdirectory("zelq-sounds-").FullName;
        try
        {
            File.Copy(Path.Combine(SoundsData.DefaultFolder, "PositiveClick.wav"), Path.Combine(folder, "a.wav"));
            File.Copy(Path.Combine(SoundsData.DefaultFolder, "NegativeClick.wav"), Path.Combine(folder, "b.wav"));
            File.WriteAllText(Path.Combine(folder, "broken.wav"), "not a sound");
            var data = new SoundsData
            {
                folder = folder,
                list =
                [
                    new SoundEntry { name = SoundType.NeutralClick, clip = "a.wav", volume = 0.2f },
                    new SoundEntry { name = SoundType.NeutralClick, clip = "b.wav", volume = 0.4f },
                    new SoundEntry { name = SoundType.CloseClick, clip = "a.wav" },
                    new SoundEntry { name = SoundType.BuyTicket, clip = "broken.wav" },
                    new SoundEntry { name = SoundType.WinSound, clip = "missing.wav" },
                ],
            };
            using var g = new SoundGame(data: data);
            // Loading still completes when one file is unreadable and another is missing; those
            // two sounds just return -1 when played.
            Assert.True(g.Sound.soundsLoaded);
            Assert.Equal("b", g.Sound.sounds[SoundType.NeutralClick].name);
            Assert.Equal(0.4f, g.Sound.soundVolumes[SoundType.NeutralClick]);
            Assert.Equal(1f, g.Sound.soundVolumes[SoundType.CloseClick]);
            Assert.Equal(-1, g.Sound.PlaySound(SoundType.BuyTicket, 1f, 1f));
            Assert.Equal(-1, g.Sound.PlaySound(SoundType.WinSound, 1f, 1f));
            Assert.Equal(1, g.Sound.PlaySound(SoundType.NeutralClick, 1f, 1f));
            Assert.EndsWith("b.wav", Assert.Single(g.Audio.Sounds).Path);

            // A tune without a clip fades the music out instead of failing.
            g.Sound.PlayMusic(SoundType.CloseClick, Fade);
            g.T.Step(Fade + 0.1);
            g.Sound.PlayMusic(SoundType.GameplayLoop, Fade);
            g.T.Step(Fade + 0.1);
            Assert.Empty(g.Audio.Playing);
            // The list above has no entry for this tune, so nothing sounds, yet it is still
            // recorded as current.
            Assert.Equal(SoundType.GameplayLoop, g.Sound.currentMusicTune);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its sound folder
            // is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_shown_element_plays_its_effect_once_after_its_delay()
    {
        using var g = new SoundGame();
        g.T.Host.SceneRoot.AddChild(new Node("Panel")).AddComponent(new SoundOnEnter { soundType = SoundType.PopupPanel, delay = 0.5f });
        g.T.Step(0.4);
        Assert.Empty(g.Audio.Sounds);
        // The clock reaches 0.6 s, past the 0.5 s delay; the two seconds after that would reveal a
        // repeat.
        g.T.Step(0.2);
        g.T.Step(2);
        var popup = Assert.Single(g.SoundsOf(SoundType.PopupPanel));
        Assert.Single(popup.Plays);
    }

    [Fact]
    public void The_lottery_players_play_assigned_clips_only_while_sound_is_on()
    {
        using var g = new SoundGame();
        var holder = g.T.Host.SceneRoot.AddChild(new Node("LotterySounds"));
        // Music and effects get separate source components, so one clip ends up as a track and the
        // other as a sound on the device.
        var lottery = holder.AddComponent(new LotterySoundManager
        {
            soundAudioSource = holder.AddChild(new Node("Music")).AddComponent<MusicSource>(),
            sfxAudioSource = holder.AddChild(new Node("Sfx")).AddComponent<EffectSource>(),
        });
        lottery.PlaySfx(g.Sound.sounds[SoundType.WinSound]);
        lottery.PlaySound(g.Sound.sounds[SoundType.GameplayLoop]);
        Assert.True(Assert.Single(g.SoundsOf(SoundType.WinSound)).IsPlaying);
        Assert.True(Assert.Single(g.TracksOf(SoundType.GameplayLoop)).IsPlaying);

        g.Switch(false);
        lottery.PlaySfx(g.Sound.sounds[SoundType.BuyTicket]);
        // With the switch off the clip is not even loaded, so the device has no record of it.
        Assert.Empty(g.SoundsOf(SoundType.BuyTicket));
    }
}
