/*
 * Checks that the scene manager keeps a stack of scene indices and loads the scene on top after a
 * push, a pop or a reload. Start registers two scenes whose builders record their index in Built,
 * which tells a real build from a mere change of the stack. The tests run a frame after the call
 * before they read the active scene or Built.
 */
using Zelq.Engine;
using Zelq.Game.Core.Startup;
using Zelq.Testing;

namespace Zelq.Game.Tests.Core.Startup;

public class RuntimeSceneManagerTests
{
    private static (TestHost Host, RuntimeSceneManager Manager, List<int> Built) Start()
    {
        var t = new TestHost();
        var built = new List<int>();
        RuntimeSceneManager? manager = null;
        t.Host.Scenes.Register(0, h =>
        {
            built.Add(0);
            // When scene 0 is built again, ??= skips its right side, so a reload adds no second
            // manager and the tests keep the first.
            manager ??= h.SceneRoot.AddChild(new Node("scenes")).AddComponent<RuntimeSceneManager>();
        });
        t.Host.Scenes.Register(1, _ => built.Add(1));
        t.Host.Scenes.LoadSceneNow(0);
        return (t, manager!, built);
    }

    [Fact]
    public void Starts_with_the_active_scene_and_push_loads_the_new_top()
    {
        var (t, manager, built) = Start();
        using var _ = t;
        Assert.Equal([SceneIndex.Preloader], manager.sceneStack);
        Assert.Equal(SceneIndex.Preloader, manager.GetCurrent());

        manager.Push(SceneIndex.MainMenu);
        Assert.Equal(SceneIndex.MainMenu, manager.GetCurrent());
        t.Frame();
        Assert.Equal(1, t.Host.Scenes.ActiveSceneIndex);
        Assert.Equal([SceneIndex.MainMenu, SceneIndex.Preloader], manager.sceneStack);
        Assert.Equal([0, 1], built);
    }

    [Theory]
    // Stack (bottom first) before Pop -> stack after and the scene loaded.
    [InlineData(new[] { SceneIndex.Preloader }, new[] { SceneIndex.MainMenu }, 1)]
    [InlineData(new[] { SceneIndex.Preloader, SceneIndex.MainMenu }, new[] { SceneIndex.Preloader }, 0)]
    [InlineData(new[] { SceneIndex.Preloader, SceneIndex.MainMenu, SceneIndex.MainMenu }, new[] { SceneIndex.Preloader, SceneIndex.MainMenu }, 1)]
    public void Pop_goes_back_and_falls_back_to_the_main_menu(SceneIndex[] before, SceneIndex[] after, int loaded)
    {
        var (t, manager, _) = Start();
        using var _t = t;
        manager.sceneStack.Clear();
        // Fills the stack directly instead of through the manager's Push, so no load is requested
        // before Pop.
        foreach (var s in before) manager.sceneStack.Push(s);

        manager.Pop();
        t.Frame();

        // The stack enumerates from the top while the cases list the bottom first, hence the
        // Reverse.
        Assert.Equal(after.Reverse(), manager.sceneStack);
        Assert.Equal(loaded, t.Host.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Reload_builds_the_top_scene_again()
    {
        var (t, manager, built) = Start();
        using var _ = t;
        manager.Reload();
        t.Frame();
        // The second 0 shows that the scene was built anew although it was already active.
        Assert.Equal([0, 0], built);
        Assert.Equal([SceneIndex.Preloader], manager.sceneStack);
    }
}
