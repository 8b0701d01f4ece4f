/*
 * Starts the game through GameEntry and follows the preloader and splash screen up to the main
 * menu. The preloader puts the managers on the persistent root, and the splash works through the
 * list from StartupWaits.Managers, showing the name of the wait it is held at. Two tests look only
 * at what the preloader creates, while the last runs a real in-process server on the host's own
 * clock.
 */
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Connectivity;
using Zelq.Game.Core.Startup;
using Zelq.Game.Device;
using Zelq.Engine.Platform;
using Zelq.Server;
using Zelq.Game.Tests.Online;
using Zelq.Testing;

namespace Zelq.Game.Tests.Core.Startup;

public class GameEntryTests
{
    [Fact]
    public void The_preloader_creates_each_manager_once_and_the_splash_holds_while_a_manager_is_not_ready()
    {
        using var t = new TestHost();
        GameEntry.Start(t.Host);
        t.Step(30);

        Assert.Equal(0, t.Host.Scenes.ActiveSceneIndex);
        var managers = t.Host.PersistentRoot.Children.SelectMany(n => n.Components).ToList();
        // The connectivity listener sits on the persistent root too but is not in the preloader's
        // list, so it is left out of the count.
        Assert.Equal(PreloaderScene.Managers.Count, managers.Count(c => c is not NoInternetListener));
        // Equal counts mean that no component type was created twice.
        Assert.Equal(managers.Count, managers.Select(c => c.GetType()).Distinct().Count());
        Assert.True(LocalNotificationsManager.exists);
        Assert.True(RuntimeSceneManager.exists);
        Assert.Equal(60, t.Host.Time.targetFrameRate); // the run-time values ask last

        var splash = t.Host.SceneRoot.Find("Splash")!.GetComponent<SplashScreen>()!;
        Assert.Contains(splash.CurrentWait, StartupWaits.Managers().Select(w => w.Name));
        var bar = (ImageView)t.Host.SceneRoot.Find("Splash/ProgressContainer/Progress")!;
        Assert.InRange(bar.FillAmount, 0.9f, 0.95f);
        Assert.Equal("Version: 1.0.0", ((TextView)t.Host.SceneRoot.Find("Splash/Version")!).Text);
    }

    [Fact]
    public void Showing_the_preloader_again_keeps_the_first_managers()
    {
        using var t = new TestHost();
        GameEntry.Start(t.Host);
        t.Frame();
        var first = t.Host.PersistentRoot.Children.ToList();

        t.Host.Scenes.LoadScene((int)SceneIndex.Preloader);
        t.Frames(2);

        // Loading the scene again must neither add nodes nor replace the existing ones.
        Assert.Equal(first, t.Host.PersistentRoot.Children);
        Assert.All(first, n => Assert.False(n.IsDestroyed));
    }

    [Fact]
    public async Task Against_the_real_server_the_splash_passes_each_manager_in_order_and_opens_nothing_early()
    {
        // Declared first and so disposed last, after the server and the host that was given its
        // paths.
        using var dir = new TempFolder("zelq-startup-");
        using var t = new TestHost(new GameHostOptions { Preferences = new Preferences(null), Paths = dir.AppPaths });
        await using var server = await InProcessServer.StartAsync(new ZelqServerOptions { ScheduleProfile = "demo", TimeProvider = t.Clock }, runDueWork: true);
        ClientBackend.Real(server.BaseUrl);
        GameEntry.Start(t.Host);
        var splash = t.Host.SceneRoot.Find("Splash")!.GetComponent<SplashScreen>()!;
        var waits = StartupWaits.Managers();
        var seen = new List<string?>();

        bool passedOnline = t.StepUntil(() =>
        {
            // Records a wait only when it changes, so the list holds the sequence and not one
            // entry per frame.
            if (seen.Count == 0 || seen[^1] != splash.CurrentWait) seen.Add(splash.CurrentWait);
            // Never ahead of a wait that is not met, and never in the main scene before the end.
            int at = waits.Select(w => w.Name).ToList().IndexOf(splash.CurrentWait ?? "");
            Assert.All(waits.Take(at < 0 ? 0 : at), w => Assert.True(w.IsMet(), w.Name));
            Assert.True(t.Host.Scenes.ActiveSceneIndex == 0 || waits.All(w => w.IsMet()));
            // Stops once the splash is past the online manager's wait, or has already reached the
            // main menu.
            return at > waits.Select(w => w.Name).ToList().IndexOf("online manager initialized")
                || t.Host.Scenes.ActiveSceneIndex == (int)SceneIndex.MainMenu;
        }, maxGameSeconds: 120, wallTimeout: TimeSpan.FromSeconds(60));

        Assert.True(passedOnline, $"the splash stopped at '{splash.CurrentWait}'");
        var order = waits.Select(w => w.Name).ToList();
        // Turns the names into list positions and drops nulls and waits outside the list.
        // Positions 0, 1, 3 pass the next check, while 0, 2, 1 would fail it.
        var visited = seen.Where(n => n != null && order.Contains(n)).Select(n => order.IndexOf(n!)).ToList();
        Assert.Equal(visited.Order(), visited);
    }
}
