/*
 * Runs the splash screen in a host with two scenes and checks the order of its phases: the manager
 * waits, the intro clip if there is one, a pause of one second, the final waits, then the main
 * menu. Start builds scene 0 with the scene manager, a progress bar and the splash, and returns
 * once it is loaded. The tests supply the waits through Flags, advance game time and read
 * CurrentWait and MainLoaded to see which phase holds.
 */
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Startup;
using Zelq.Testing;

namespace Zelq.Game.Tests.Core.Startup;

public class SplashScreenTests
{
    private sealed class Flags
    {
        private readonly Dictionary<string, bool> values = new();
        /// <summary>
        /// A name that was not set reads as false, so a wait is unmet until the test sets its flag.
        /// </summary>
        public bool this[string name] { get => values.GetValueOrDefault(name); set => values[name] = value; }
        /// <summary>
        /// The lambda looks the flag up at each call, so changing a flag also affects waits already
        /// handed to the splash.
        /// </summary>
        public StartupWait Wait(string name) => new(name, () => this[name]);
    }

    private sealed record Setup(TestHost T, SplashScreen Splash, ImageView Bar) : IDisposable
    {
        public bool MainLoaded => T.Host.Scenes.ActiveSceneIndex == (int)SceneIndex.MainMenu;
        public void Dispose() => T.Dispose();
    }

    private static Setup Start(IReadOnlyList<StartupWait> waits, IReadOnlyList<StartupWait> final, float initialFill = 0f,
        bool withClip = false)
    {
#pragma warning disable CA2000 // the host is the returned setup's to dispose
        var t = new TestHost();
#pragma warning restore CA2000
        SplashScreen? splash = null;
        ImageView? bar = null;
        t.Host.Scenes.Register(0, h =>
        {
            h.SceneRoot.AddChild(new Node("RuntimeSceneManager")).AddComponent<RuntimeSceneManager>();
            var canvas = h.SceneRoot.AddChild(new CanvasView("Splash"));
            bar = canvas.AddChild(new ImageView("Bar") { FillMethod = FillMethod.Horizontal, FillAmount = initialFill });
            VideoHelper? video = null;
            if (withClip)
            {
                var clip = canvas.AddChild(new IntroClipView());
                video = clip.AddComponent<VideoHelper>();
            }
            splash = canvas.AddComponent(new SplashScreen
            {
                managerWaits = waits, finalWaits = final, imageProgress = bar, videoHelper = video,
            });
        });
        t.Host.Scenes.Register(1, _ => { });
        t.Host.Scenes.LoadSceneNow(0);
        return new Setup(t, splash!, bar!);
    }

    [Fact]
    public void Waits_in_order_and_opens_the_main_menu_one_second_after_the_last_condition()
    {
        var flags = new Flags();
        using var s = Start([flags.Wait("csv"), flags.Wait("save"), flags.Wait("lottery")], []);
        // The later conditions are met first, to show that csv alone holds the whole chain.
        flags["save"] = flags["lottery"] = true;

        s.T.Step(60);
        Assert.Equal("csv", s.Splash.CurrentWait);
        Assert.False(s.MainLoaded);

        flags["csv"] = true;
        // One frame passes all three waits, since save and lottery are met already.
        s.T.Frame();
        Assert.Equal(SplashScreen.PauseWaitName, s.Splash.CurrentWait);
        // Just short of the one-second pause; with the 0.2 s allowed below, the menu must be
        // requested between 0.95 and 1.15 s.
        s.T.Step(0.95);
        Assert.False(s.MainLoaded);

        // Waits for the request, not for the load: GetCurrent names the main menu as soon as it is
        // on the stack, which leaves a moment to look at the hidden splash.
        Assert.True(s.T.StepUntil(() => RuntimeSceneManager.instance!.GetCurrent() == SceneIndex.MainMenu, maxGameSeconds: 0.2));
        Assert.False(s.Splash.node.activeSelf); // hidden at the end of the frame that asked for the main menu
        s.T.Frame();
        Assert.True(s.MainLoaded);
        Assert.Equal([SceneIndex.MainMenu, SceneIndex.Preloader], RuntimeSceneManager.instance!.sceneStack);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("tap")]
    public void Once_loading_has_finished_a_tap_or_key_skips_the_clip_and_the_pause(string how)
    {
        var flags = new Flags();
        using var s = Start([flags.Wait("lottery")], [], withClip: true);
        // A tap is pressed in one frame and released in the next; a key needs only its press.
        void Press()
        {
            s.T.Host.Input.Inject(how == "key"
                ? new Zelq.Engine.Input.InjectedInput.KeyPress(Zelq.Engine.Input.Key.Space)
                : new Zelq.Engine.Input.InjectedInput.PointerDown(new System.Numerics.Vector2(100, 100)));
            s.T.Frame();
            if (how == "tap") s.T.Host.Input.Inject(new Zelq.Engine.Input.InjectedInput.PointerUp(new System.Numerics.Vector2(100, 100)));
            s.T.Frame();
        }

        // While loading, input does nothing.
        s.T.Step(0.5);
        // This early press must not be remembered either: once loading is done the splash still
        // stands at the intro, and only the second press skips it.
        Press();
        Assert.False(s.Splash.skippable);
        Assert.Equal("lottery", s.Splash.CurrentWait);

        flags["lottery"] = true;
        s.T.Frame();
        Assert.True(s.Splash.skippable);
        Assert.Equal(SplashScreen.IntroWaitName, s.Splash.CurrentWait);
        Press();
        s.T.Frames(3);
        Assert.True(s.MainLoaded);
        // At 0.95 speed the clip takes even longer than ClipSeconds, so it cannot have played to
        // its end.
        Assert.True(s.T.Host.Time.realtimeSinceStartup < IntroClipView.ClipSeconds);
    }

    [Fact]
    public void A_later_wait_that_is_unmet_holds_the_splash_even_when_earlier_ones_pass()
    {
        var flags = new Flags();
        using var s = Start([flags.Wait("csv"), flags.Wait("online")], []);
        flags["csv"] = true;
        s.T.Step(30);
        Assert.Equal("online", s.Splash.CurrentWait);
        Assert.False(s.MainLoaded);
    }

    [Fact]
    public void Readiness_lost_during_the_pause_is_waited_for_again()
    {
        var flags = new Flags();
        var lottery = flags.Wait("lottery loaded");
        // The copy made by "with" keeps the same lambda, so one flag drives both waits and the
        // name in CurrentWait tells which of them holds.
        using var s = Start([lottery], [lottery with { Name = "lottery loaded again" }]);
        flags["lottery loaded"] = true;
        s.T.Step(0.5);
        flags["lottery loaded"] = false; // a draw began

        // Outlasts the rest of the pause, so it is the final wait that holds the splash now.
        s.T.Step(5);
        Assert.Equal("lottery loaded again", s.Splash.CurrentWait);
        Assert.False(s.MainLoaded);

        flags["lottery loaded"] = true;
        s.T.Frames(3);
        Assert.True(s.MainLoaded);
    }

    [Fact]
    public void The_intro_clip_plays_to_its_end_at_095_speed_before_the_pause_and_is_then_removed()
    {
        using var s = Start([], [], withClip: true);
        var player = s.Splash.videoHelper!.videoPlayer!;
        Assert.Equal(0.95f, player.playbackSpeed);
        // Slower playback stretches the clip: 10 s of film would take 10 / 0.95, about 10.53 s.
        // The steps below look 0.1 s before and 0.1 s after the end.
        double clipEnds = IntroClipView.ClipSeconds / 0.95;

        s.T.Step(clipEnds - 0.1);
        Assert.True(player.isPlaying);
        Assert.Equal(SplashScreen.IntroWaitName, s.Splash.CurrentWait);

        s.T.Step(0.2);
        Assert.False(player.isPlaying);
        // A tenth of the playing speed, compared to four decimals because float results need not
        // be exact.
        Assert.Equal(0.095f, player.playbackSpeed, 4);
        Assert.Equal(SplashScreen.PauseWaitName, s.Splash.CurrentWait);

        var clipNode = s.Splash.videoHelper.node;
        Assert.True(s.T.StepUntil(() => s.MainLoaded, maxGameSeconds: 1.2));
        Assert.True(clipNode.IsDestroyed);
    }

    [Fact]
    public void Progress_moves_linearly_from_its_start_towards_95_percent_over_20_seconds_and_stops_short()
    {
        var flags = new Flags();
        using var s = Start([flags.Wait("never")], [], initialFill: 0.15f);

        // From 0.15 to 0.95 in 20 s is 0.04 per second: 0.15 + 0.4 = 0.55 after 10 s, and about
        // 0.946 after 19.9 s.
        s.T.Step(10);
        Assert.InRange(s.Bar.FillAmount, 0.54f, 0.56f);
        s.T.Step(9.9);
        Assert.InRange(s.Bar.FillAmount, 0.94f, 0.95f);
        // Carries the time past 20 s, where the movement ends; after that the fill must stay
        // exactly as it is.
        s.T.Step(1);
        float last = s.Bar.FillAmount;
        s.T.Step(30);
        Assert.Equal(last, s.Bar.FillAmount);
        Assert.True(last < SplashScreen.TargetFill);
    }
}
