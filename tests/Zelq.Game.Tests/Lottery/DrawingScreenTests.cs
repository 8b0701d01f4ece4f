/*
 * Runs the drawing screen from countdown to finished show. OnScreenChange to Lottery resets the
 * screen and starts the countdown for the chosen event; once the draw time is reached the screen
 * waits until that event has winning numbers, then plays the video and raises StartedDrawingEvent.
 * From there the video's frame decides when numbers and the check button appear, so skipping keeps
 * everything in step. Tests cache an event in the book before they open the screen.
 */
using Zelq.Engine.UI;
using Zelq.Game.Core.Model;
using Zelq.Game.Lottery;
using Zelq.Game.Ui;

namespace Zelq.Game.Tests.Lottery;

public class DrawingScreenTests : IDisposable
{
    /// <summary>
    /// Seconds after the start of the reveal at which each of the six numbers appears.
    /// </summary>
    private static readonly float[] Delays = [0f, 1.2f, 2.4f, 3.6f, 4.8f, 6f];

    private readonly LotteryFixture f = new(texts: false);
    private readonly DrawingScreenUI screen;
    private readonly DrawVideoView video;
    private readonly List<TextView> slots = new();
    private int startedShows;

    public DrawingScreenTests()
    {
        var window = f.Canvas.AddChild(new RectView("LotteryScreen"));
        window.Stretch();
        video = window.AddChild(new DrawVideoView());
        video.Stretch();
        for (int i = 0; i < 6; i++)
        {
            var ball = video.AddChild(new BallView("Slot" + i));
            // The slots are the balls' number texts; tests read their visibility through
            // DrawingScreenUI.SlotView, since the text is set before the ball is seen.
            slots.Add(ball.NumberText);
        }
        var overlay = window.AddChild(new RectView("HostOverlay"));
        var timer = window.AddChild(new RectView("Timer"));
        screen = window.AddComponent(new DrawingScreenUI
        {
            videoPlayer = video,
            winningNumbersTxt = slots,
            waitTimeForEachNumber = Delays.ToList(),
            hostOverlay = overlay,
            timerCounter = timer,
            hoursLeft = timer.AddChild(new TextView("H")),
            minutesLeft = timer.AddChild(new TextView("M")),
            secondsLeft = timer.AddChild(new TextView("S")),
            skipButton = window.AddChild(new ButtonView("Skip")),
            checkTicketsBtn = window.AddChild(new ButtonView("CheckTickets")),
        });
        // Counts how often a show starts. The event is static, so Dispose must take the handler
        // off again.
        DrawingScreenUI.StartedDrawingEvent.Register(CountShow);
        f.Ready();
    }

    private void CountShow() => startedShows++;

    public void Dispose()
    {
        DrawingScreenUI.StartedDrawingEvent.Unregister(CountShow);
        f.Dispose();
    }

    private string Timer => $"{screen.hoursLeft!.Text} {screen.minutesLeft!.Text} {screen.secondsLeft!.Text}";

    /// <summary>
    /// Adds an open daily event and makes it the cached one. It returns the event so that a test
    /// can publish the numbers later; without numbers the screen keeps waiting.
    /// </summary>
    private LotteryEvent CachedDaily(double drawIn, int[]? numbers = null)
    {
        var e = f.Current(f.Event("d1", drawIn: drawIn, numbers: numbers));
        f.Book.cachedDailyId = e.id;
        return e;
    }

    [Fact]
    public void The_video_reports_its_clip_and_the_reveal_frame_follows_from_seconds()
    {
        Assert.Equal((45.0, 1350UL), (video.length, video.frameCount));
        // The reveal starts at 33 seconds and the clip has 1350 frames in 45 seconds, so 33 * 30 =
        // 990. A delay of 1.2 seconds adds 36 frames.
        Assert.Equal(990, screen.RevealFrame, 6);
        Assert.Equal(990 + 36, screen.RevealFrame + screen.Position(1.2), 6);
    }

    [Fact]
    public void Countdown_shows_hours_without_days_minutes_and_seconds_and_ticks_each_second()
    {
        // One day, 1 hour, 3 minutes and 7.5 seconds: the day is dropped and the half second cut
        // off.
        CachedDaily(drawIn: 25 * 3600 + 3 * 60 + 7.5);
        screen.OnScreenChange(LotteryScreenType.Lottery);
        Assert.Equal("1 3 7", Timer);
        // Slightly over a second, so that a tick surely falls within the step.
        f.T.Step(1.05);
        Assert.Equal("1 3 6", Timer);
        Assert.False(screen.extractionStarted);
    }

    [Fact]
    public void Opened_after_the_draw_time_the_first_tick_shows_zeros_and_the_screen_waits_for_the_published_numbers()
    {
        var e = CachedDaily(drawIn: -30);
        screen.OnScreenChange(LotteryScreenType.Lottery);
        Assert.Equal("0 0 0", Timer);
        // True as soon as the countdown has run out, even though no show has started yet.
        Assert.True(screen.extractionStarted);

        f.T.Step(20);
        Assert.Equal(0, startedShows);
        Assert.False(video.activeSelf);

        // Set on the event the screen already holds. The show starts within 1.1 seconds, so the
        // wait has to read the numbers again and again.
        e.winningNumbers = [41, 3, 17, 28, 9, 36];
        f.T.Step(1.1);
        Assert.Equal(1, startedShows);
        Assert.True(video.isPlaying);
        Assert.False(screen.timerCounter!.activeSelf);
        Assert.False(screen.hostOverlay!.activeSelf);
        // The backend's order, not sorted, and still invisible.
        Assert.Equal(["41", "3", "17", "28", "9", "36"], slots.Select(s => s.Text));
        Assert.All(slots, s => Assert.Equal(0f, DrawingScreenUI.SlotView(s).Alpha));
        Assert.Equal([41, 3, 17, 28, 9, 36], video.Numbers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Numbers_appear_at_their_frames_with_or_without_skipping_and_the_check_button_comes_at_the_end(bool skip)
    {
        CachedDaily(drawIn: 2, numbers: [12, 45, 3, 22, 38, 7]);
        screen.OnScreenChange(LotteryScreenType.Lottery);
        f.T.StepUntil(() => startedShows == 1, maxGameSeconds: 5, frameSeconds: 1.0 / 30);
        Assert.False(screen.skipButton!.activeSelf);
        // The skip button is held back at first and appears within about a second of the start.
        f.T.Step(1.05, 1.0 / 30);
        Assert.True(screen.skipButton.activeSelf);

        if (skip)
        {
            Assert.True(screen.skipButton.Click());
            // Skipping lands ten frames before the reveal at 990, so no number is jumped over.
            Assert.Equal(980, video.frame);
            f.T.Frame(1.0 / 30);
            Assert.False(screen.skipButton.activeSelf);
        }

        var appeared = new long?[6];
        long? checkAt = null;
        // At 60 steps a second each video frame lasts about two steps, so the frame noted is the
        // one where the change happened. The guard allows 50 seconds, more than the whole clip.
        for (int guard = 0; guard < 3000 && checkAt == null; guard++)
        {
            f.T.Frame(1.0 / 60);
            for (int i = 0; i < 6; i++)
                if (appeared[i] == null && DrawingScreenUI.SlotView(slots[i]).Alpha > 0) appeared[i] = video.frame;
            if (screen.checkTicketsBtn!.activeSelf) checkAt = video.frame;
        }

        for (int i = 0; i < 6; i++)
        {
            double target = 990 + Delays[i] * 30;
            // For the second number the target is 990 + 1.2 * 30 = 1026, so 1026 or 1027 passes.
            // The small subtraction keeps a rounding error just above a whole frame from raising
            // the lower bound.
            Assert.InRange(appeared[i]!.Value, (long)Math.Ceiling(target - 1e-6), (long)target + 1);
        }
        // The last number appears at frame 1170, and the button comes 120 frames, or four seconds,
        // later.
        Assert.Equal(1290, checkAt);
        Assert.All(slots, s => Assert.Equal(1f, DrawingScreenUI.SlotView(s).Alpha));
    }

    [Fact]
    public void A_result_that_does_not_fit_the_slots_leaves_them_empty_but_the_show_runs_to_the_check_button()
    {
        // Seven numbers for six slots: none is shown, not even the first six, but the player must
        // still reach the check button.
        CachedDaily(drawIn: 1, numbers: [1, 2, 3, 4, 5, 6, 7]);
        screen.OnScreenChange(LotteryScreenType.Lottery);
        Assert.True(f.T.StepUntil(() => screen.checkTicketsBtn!.activeSelf, maxGameSeconds: 60, frameSeconds: 1.0 / 30));
        Assert.All(slots, s => Assert.Equal("", s.Text));
        Assert.Empty(video.Numbers);
    }

    [Fact]
    public void Leaving_and_coming_back_during_the_countdown_starts_again_from_a_reset_screen()
    {
        CachedDaily(drawIn: 100);
        screen.OnScreenChange(LotteryScreenType.Lottery);
        f.T.Step(3);
        Assert.Equal("0 1 37", Timer);
        screen.OnScreenChange(LotteryScreenType.MainScreen);
        f.T.Step(5);
        // Off screen the countdown text stands still, although the game's time goes on.
        Assert.Equal("0 1 37", Timer);
        slots[0].Text = "left over";
        screen.OnScreenChange(LotteryScreenType.Lottery);
        Assert.Equal("", slots[0].Text);
        // Eight seconds have passed in all, so 92 remain. The countdown is taken from the event's
        // draw time and does not resume at 1:37.
        Assert.Equal("0 1 32", Timer);
    }

    [Fact]
    public void Finishing_the_event_resets_the_screen_for_the_next_one()
    {
        CachedDaily(drawIn: 1, numbers: [12, 45, 3, 22, 38, 7]);
        screen.OnScreenChange(LotteryScreenType.Lottery);
        Assert.True(f.T.StepUntil(() => screen.checkTicketsBtn!.activeSelf, maxGameSeconds: 60, frameSeconds: 1.0 / 30));
        // Raised directly, without the popup, to show that the screen itself listens for it and
        // resets the video, timer, button and slots.
        LotteryCheckTicketsPopup.FinishCurrentEvent.NotifyAction();
        Assert.False(screen.checkTicketsBtn!.activeSelf);
        Assert.False(video.activeSelf);
        Assert.Equal(0, video.frame);
        Assert.True(screen.timerCounter!.activeSelf);
        Assert.All(slots, s => Assert.Equal("", s.Text));
    }

    /// <summary>
    /// The first row shows that an open daily event wins even when the weekly one qualifies too.
    /// The last has the weekly registration ending exactly now, which does not yet count as over.
    /// </summary>
    public static TheoryData<bool, bool, double, string?> Selections => new()
    {
        // daily open, daily future, weekly registration end from now, expected
        { true, false, -10, "d" },
        { true, true, -10, "w" },
        { true, true, 10, null },
        { false, false, -10, "w" },
        { false, false, 0, null },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void The_daily_event_is_shown_unless_it_is_still_to_come_and_the_weekly_only_after_its_registration(
        bool haveDaily, bool dailyIsFuture, double weeklyRegistrationEnd, string? expected)
    {
        if (haveDaily)
        {
            var d = f.Event("d", drawIn: 100);
            if (dailyIsFuture) f.Future(d);
            else f.Current(d);
            f.Book.cachedDailyId = "d";
        }
        // Registration ends 60 seconds before the draw, so -10 gives a draw in 50 seconds: closed
        // for sale but not yet drawn.
        var w = f.Current(f.Event("w", LotteryType.Weekly, drawIn: weeklyRegistrationEnd + 60));
        f.Book.cachedWeeklyId = w.id;
        Assert.Equal(expected, DrawingScreenUI.SelectEvent(f.Book, f.Now)?.id);
    }
}
