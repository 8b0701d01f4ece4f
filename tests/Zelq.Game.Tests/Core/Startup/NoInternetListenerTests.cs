/*
 * Drives the connection listener and its blocking notice on a test host, with the network and the
 * backend state under the test's control. Start builds canvas, notice and listener and runs one
 * frame; a test then changes the reachability or a Status flag, moves time on and reads IsShown
 * and hasInternet. The listener reacts as frames run, so the tests step the host between a change
 * and its outcome. The second class checks the wording of the notice alone, without a listener.
 */
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Engine.UI;
using Zelq.Game.Core.Connectivity;
using Zelq.Testing;

namespace Zelq.Game.Tests.Core.Startup;

public class NoInternetListenerTests
{
    /// <summary>
    /// All flags start true, so a test turns off just the condition it is about, and a notice that
    /// then appears comes from that one.
    /// </summary>
    private sealed class Status : IConnectivityStatus
    {
        public bool IsWatchable { get; set; } = true;
        public bool OnlineInitialized { get; set; } = true;
        public bool HasValidServerTime { get; set; } = true;
        public bool OfferwallInitialized { get; set; } = true;
    }

    private sealed record Setup(TestHost T, NoInternetListener Listener, IBlockingNotice Notice, Status Status, FixedReachability Network) : IDisposable
    {
        public void Dispose() => T.Dispose();
    }

    private static Setup Start()
    {
        var network = new FixedReachability();
#pragma warning disable CA2000 // the host is the returned setup's to dispose
        var t = new TestHost(new GameHostOptions { Reachability = network });
#pragma warning restore CA2000
        var canvas = t.Host.SceneRoot.AddChild(new CanvasView("NoInternet", CanvasLayer.OnTop));
        var notice = NoInternetNotice.Create(canvas);
        // Added after the notice so that the notice is not already the last child; otherwise the
        // check for the top position would pass without anything having moved it.
        canvas.AddChild(new RectView("OtherView"));
        var status = new Status();
        var listener = canvas.AddComponent(new NoInternetListener { blockingPopupRef = notice, connectivity = status });
        t.Frame();
        return new Setup(t, listener, notice, status, network);
    }

    [Fact]
    public void Nothing_is_shown_during_the_grace_period_then_the_notice_blocks_on_top()
    {
        using var s = Start();
        s.Network.Current = NetworkReachability.NotReachable;
        Assert.False(s.Notice.IsShown);

        // The outage is there from the start, yet hasInternet stays true as well until the grace
        // period ends. 9.9 s and then 0.2 s more bracket its end at about ten seconds.
        s.T.Step(9.9);
        Assert.False(s.Notice.IsShown);
        Assert.True(s.Listener.hasInternet);

        s.T.Step(0.2);
        Assert.True(s.Notice.IsShown);
        Assert.False(s.Listener.hasInternet);
        Assert.Same(s.Notice, s.Listener.node.Children[^1]);
    }

    [Fact]
    public void Network_lost_after_start_up_shows_the_notice_on_the_next_frame_and_hides_it_when_good_again()
    {
        using var s = Start();
        // Takes the host past the grace period, so the loss below has to show within a single
        // frame.
        s.T.Step(11);
        Assert.False(s.Notice.IsShown);

        s.Network.Current = NetworkReachability.NotReachable;
        s.T.Frame();
        Assert.True(s.Notice.IsShown);

        s.Network.Current = NetworkReachability.ReachableViaCarrierDataNetwork;
        s.T.Frame();
        Assert.False(s.Notice.IsShown);
        Assert.True(s.Listener.hasInternet);
    }

    [Theory]
    [InlineData("online")]
    [InlineData("server time")]
    [InlineData("offerwall")]
    public void Each_backend_condition_alone_blocks(string failing)
    {
        using var s = Start();
        s.T.Step(11);
        // The default branch serves "offerwall". A new InlineData row needs its own case, or it
        // would switch off the offerwall flag under another name.
        switch (failing)
        {
            case "online": s.Status.OnlineInitialized = false; break;
            case "server time": s.Status.HasValidServerTime = false; break;
            default: s.Status.OfferwallInitialized = false; break;
        }
        s.T.Frame();
        Assert.True(s.Notice.IsShown);
        Assert.False(s.Listener.hasInternet);
    }

    [Fact]
    public void Without_both_managers_nothing_is_watched_and_the_listener_outlives_the_scene()
    {
        using var s = Start();
        s.Status.IsWatchable = false;
        s.Network.Current = NetworkReachability.NotReachable;
        s.T.Step(30);
        Assert.False(s.Notice.IsShown);
        Assert.True(s.Listener.hasInternet);
        // Start put the canvas under SceneRoot, so this parent shows that the listener's node,
        // with the notice below it, was moved out of the scene.
        Assert.Same(s.T.Host.PersistentRoot, s.Listener.node.Parent);
    }
}

public class NoInternetNoticeTests
{
    [Theory]
    [InlineData(null, "Can't reach the server", "Try again")]
    [InlineData("de-DE", "Server nicht erreichbar", "Erneut versuchen")]
    [InlineData("en-US", "Can't reach the server", "Try again")]
    public void The_notice_speaks_the_players_language_and_english_without_texts(string? device, string title, string retry)
    {
        using var t = new TestHost(new GameHostOptions { Preferences = new Preferences(null) });
        // A null device leaves out the localization managers altogether, so the notice must have
        // English words of its own.
        if (device != null)
        {
            var managers = t.Host.SceneRoot;
            managers.AddChild(new Node("Csv")).AddComponent<Zelq.Game.Localization.CsvLoadingManager>();
            managers.AddChild(new Node("Texts")).AddComponent(new Zelq.Game.Localization.LocalizationManager
            {
                deviceCulture = () => System.Globalization.CultureInfo.GetCultureInfo(device),
            });
            // Waits up to five game seconds for the texts to load, so that the notice is not read
            // before the German ones are there.
            Assert.True(t.StepUntil(() => Zelq.Game.Localization.LocalizationManager.instance!.localizationManagerLoaded, 5));
        }
        var notice = NoInternetNotice.Create(t.Host.SceneRoot.AddChild(new CanvasView("Top", CanvasLayer.OnTop)));
        notice.Show();
        Assert.StartsWith(title + "\n", notice.Text);
        Assert.EndsWith("\n" + retry, notice.Text);
    }
}
