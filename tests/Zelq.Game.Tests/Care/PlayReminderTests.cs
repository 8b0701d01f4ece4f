/*
 * Checks when the play reminder appears, what taking a break does and how time away counts. The
 * nested Game wraps a SoundGame, adds localization, popups and the CareManager, and moves time on
 * with Play. Two counts matter: ContinuousSeconds covers the current stretch and starts over after
 * a break or a long absence, while PlayedTodaySeconds keeps its total through both.
 */
using Zelq.Engine;
using Zelq.Game.Care;
using Zelq.Game.Localization;
using Zelq.Game.Sound;
using Zelq.Game.Tests.Sound;
using Zelq.Game.Ui;

namespace Zelq.Game.Tests.Care;

public class PlayReminderTests
{
    private sealed class Game : IDisposable
    {
        public Game()
        {
            var managers = S.T.Host.PersistentRoot.Find("Managers")!;
            managers.AddComponent<LocalizationManager>();
            // Waits for the localization to load before the popups and the CareManager are
            // created, for at most five game seconds.
            Assert.True(S.T.StepUntil(() => LocalizationManager.instance?.localizationManagerLoaded == true, maxGameSeconds: 5));
            PopupFactory.Create(S.T.Host.PersistentRoot);
            Care = managers.AddComponent<CareManager>();
            S.T.Frame();
        }

        /// <summary>
        /// Initializers run before the constructor body, so S is ready when the constructor uses
        /// it.
        /// </summary>
        public SoundGame S { get; } = new();
        public CareManager Care { get; }

        /// <summary>
        /// Null when no reminder is open. SingleOrDefault throws on a second match, so reading this
        /// also checks that there are never two open at once.
        /// </summary>
        public PlayReminderPopup? Reminder => PopupFactory.instance!.activePopups.OfType<PlayReminderPopup>().SingleOrDefault(p => p.IsAlive && p.IsOpen);

        /// <summary>Plays for <paramref name="minutes"/> in frames of a second.</summary>
        public void Play(double minutes) => S.T.Step(minutes * 60, frameSeconds: 1);

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void The_reminder_comes_after_the_chosen_stretch_and_again_after_keep_playing()
    {
        using var g = new Game();
        g.Care.ReminderMinutes = 30;
        g.Play(29.9);
        Assert.Null(g.Reminder);
        // 29.9 + 0.2 minutes is 1806 seconds, just past the 1800 of the chosen stretch.
        g.Play(0.2);
        var reminder = g.Reminder!;
        Assert.Equal("You have been playing for 30 min.", reminder.description!.Text);

        g.S.T.Step(1);
        Assert.True(reminder.keepPlayingButton!.Click());
        g.S.T.Step(1);
        Assert.Null(g.Reminder);
        g.Play(29.5);
        Assert.Null(g.Reminder);
        g.Play(1);
        Assert.NotNull(g.Reminder);
        // Keep playing starts the stretch over: about 30.5 minutes have passed since that click,
        // cut to 30. Without the restart it would be about 60.
        Assert.Equal(30, (int)(g.Care.ContinuousSeconds / 60));
    }

    [Fact]
    public void A_break_silences_the_game_stops_counting_and_shows_the_time_played_today()
    {
        using var g = new Game();
        g.Care.ReminderMinutes = 60;
        // Music has to be playing so that the break has something to stop and the return something
        // to bring back.
        g.S.Sound.PlayMusic(SoundType.GameplayLoop, SoundManager.MusicFadeTime);
        g.Play(60.5);
        var reminder = g.Reminder!;
        g.S.T.Step(1);
        Assert.True(reminder.takeBreakButton!.Click());
        Assert.True(g.Care.OnBreak);
        Assert.True(g.S.Sound.SoundsHeld);
        // While sounds are held PlaySound starts nothing and returns -1.
        Assert.Equal(-1, g.S.Sound.PlaySound(SoundType.PositiveClick));
        Assert.Equal(SoundType.Invalid, g.S.Sound.currentMusicTune);
        Assert.Equal("Enjoy your break. You have played 1 h 00 min today. The game stays quiet until you come back.", reminder.description!.Text);

        // A long break neither counts as play nor brings the reminder back.
        g.Play(90);
        Assert.Same(reminder, g.Reminder);
        // The 90 minutes of the break are not in the total; the 2 seconds allow for the extra step
        // before the click.
        Assert.InRange(g.Care.PlayedTodaySeconds, 60.5 * 60 - 2, 60.5 * 60 + 2);

        Assert.True(reminder.backButton!.Click());
        Assert.False(g.Care.OnBreak);
        Assert.False(g.S.Sound.SoundsHeld);
        Assert.Equal(SoundType.GameplayLoop, g.S.Sound.currentMusicTune);
        // Coming back starts a new stretch at once, before another frame has run.
        Assert.Equal(0, g.Care.ContinuousSeconds);
    }

    [Fact]
    public void Time_away_ends_a_stretch_and_the_reminder_can_be_switched_off()
    {
        using var g = new Game();
        g.Care.ReminderMinutes = 30;
        g.Play(25);
        g.S.T.Host.SetPaused(true);
        g.Play(20);
        g.S.T.Host.SetPaused(false);
        g.Play(10);
        // 25 + 10 minutes would have passed the 30, so no reminder means that the 20 minutes away
        // ended the first stretch.
        Assert.Null(g.Reminder);
        Assert.InRange(g.Care.ContinuousSeconds, 9 * 60, 11 * 60);
        // Both stretches count for the day, about 35 minutes, but the time away does not.
        Assert.InRange(g.Care.PlayedTodaySeconds, 34 * 60, 36 * 60);

        // 0 switches the reminder off rather than making it due at once.
        g.Care.ReminderMinutes = 0;
        g.Play(200);
        Assert.Null(g.Reminder);
    }
}
