/*
 * Pins down the lifetime rules of persistent singletons, scene singletons and persistent
 * behaviours. HostWithScenes registers builders for scenes 0 and 1 and loads scene 0 at once;
 * Create puts a component on a new node of the current scene. The two singletons settle a
 * duplicate in opposite ways: the persistent one keeps the first instance, the scene one the
 * latest. The static instance member answers for the host that is current.
 */
using Zelq.Engine;
using Zelq.Game.Core;
using Zelq.Testing;

namespace Zelq.Game.Tests.Core.Startup;

public class SingletonTests
{
    private sealed class CountingManager : PersistentSingleton<CountingManager>
    {
        /// <summary>
        /// Tells an instance that was set up (1) from one that was destroyed before its OnAwake
        /// (0).
        /// </summary>
        public int awakened;
        protected override void OnAwake() => awakened++;
    }

    private sealed class PerScene : SceneSingleton<PerScene>
    {
        public int awakened;
        protected override void OnAwake() => awakened++;
    }

    private static TestHost HostWithScenes(Action<GameHost> scene0, Action<GameHost>? scene1 = null)
    {
        var t = new TestHost();
        t.Host.Scenes.Register(0, scene0);
        // An empty scene 1 is enough for tests that load it only to tear scene 0 down.
        t.Host.Scenes.Register(1, scene1 ?? (_ => { }));
        t.Host.Scenes.LoadSceneNow(0);
        return t;
    }

    private static T Create<T>(GameHost host, string name) where T : Component, new()
    {
        // The node starts under SceneRoot, so finding it under PersistentRoot later is the
        // component's own doing.
        var node = host.SceneRoot.AddChild(new Node(name));
        return node.AddComponent<T>();
    }

    [Fact]
    public void Second_persistent_instance_is_destroyed_before_its_OnAwake_and_the_first_survives_scene_loads()
    {
        var created = new List<CountingManager>();
        using var t = HostWithScenes(h =>
        {
            created.Add(Create<CountingManager>(h, "first"));
            created.Add(Create<CountingManager>(h, "second"));
        });
        var (first, second) = (created[0], created[1]);

        Assert.Same(first, CountingManager.instance);
        Assert.True(CountingManager.exists);
        Assert.Equal(1, first.awakened);
        Assert.Equal(0, second.awakened);
        Assert.True(second.node.IsDestroyed);
        Assert.Same(t.Host.PersistentRoot, first.node.Parent);

        t.Host.Scenes.LoadScene(1);
        t.Frame();
        Assert.Equal(1, t.Host.Scenes.ActiveSceneIndex);
        Assert.Same(first, CountingManager.instance);
        Assert.False(first.node.IsDestroyed);

        // The preloader shown again creates a new candidate; it loses against the registered one.
        t.Host.Scenes.LoadScene(0);
        t.Frame();
        // Two candidates from each of the two builds of scene 0 make four.
        Assert.Equal(4, created.Count);
        Assert.All(created.Skip(1), c => Assert.True(c.node.IsDestroyed));
        Assert.Same(first, CountingManager.instance);
        Assert.Equal(1, first.awakened);
    }

    [Fact]
    public void Instance_is_empty_until_created_and_never_creates_one()
    {
        using var t = new TestHost();
        Assert.Null(CountingManager.instance);
        Assert.False(CountingManager.exists);
        // Reading instance and exists must have no side effect, so the persistent root is still
        // empty.
        Assert.Empty(t.Host.PersistentRoot.Children);
    }

    [Fact]
    public void Each_host_has_its_own_managers()
    {
        using var a = new TestHost();
        var inA = Create<CountingManager>(a.Host, "manager");
        using var b = new TestHost();
        b.Host.MakeCurrent();
        // The manager in a still lives, but b does not see it; switching back finds the very same
        // object, so instances are kept per host.
        Assert.Null(CountingManager.instance);
        a.Host.MakeCurrent();
        Assert.Same(inA, CountingManager.instance);
    }

    [Fact]
    public void Scene_singleton_replaces_the_previous_instance_and_dies_with_its_scene()
    {
        PerScene? first = null;
        using var t = HostWithScenes(h => first = Create<PerScene>(h, "first"));
        // Created outside the builder but still under the root of scene 0, so it has to go when
        // scene 1 is loaded.
        var second = Create<PerScene>(t.Host, "second");

        Assert.True(first!.node.IsDestroyed);
        Assert.Same(second, PerScene.instance);
        Assert.Equal(1, second.awakened);

        t.Host.Scenes.LoadScene(1);
        t.Frame();
        Assert.True(second.node.IsDestroyed);
        Assert.Null(PerScene.instance);
    }

    [Fact]
    public void Persistent_behaviour_survives_scene_loads()
    {
        Keeper? keeper = null;
        using var t = HostWithScenes(h => keeper = Create<Keeper>(h, "keeper"));
        t.Host.Scenes.LoadScene(1);
        t.Frame();
        Assert.False(keeper!.node.IsDestroyed);
        Assert.True(keeper.awakeSawPersistentParent);
    }

    private sealed class Keeper : PersistentBehaviour
    {
        public bool awakeSawPersistentParent;
        /// <summary>
        /// Read inside OnAwake, because the parent seen afterwards would not tell whether the move
        /// came before or after it.
        /// </summary>
        protected override void OnAwake() => awakeSawPersistentParent = node.Parent == host.PersistentRoot;
    }
}
