using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core;
using Zelq.Game.Device;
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
        Assert.Equal(PreloaderScene.Managers.Count, managers.Count(c => c is not NoInternetListener));
        Assert.Equal(managers.Count, managers.Select(c => c.GetType()).Distinct().Count());
        Assert.True(LocalNotificationsManager.exists);
        Assert.True(RuntimeSceneManager.exists);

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

        Assert.Equal(first, t.Host.PersistentRoot.Children);
        Assert.All(first, n => Assert.False(n.IsDestroyed));
    }
}
