/*
 * Tests the order and timing of component callbacks as nodes are attached, hidden, shown, paused
 * and destroyed. Recorder components append a tagged entry for each callback to one static list,
 * and Take hands over the entries since the last call and empties the list. A test therefore
 * alternates between one action on the tree and one assertion on the exact entries it caused.
 */
using Zelq.Testing;

namespace Zelq.Engine.Tests.Scene;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so that callbacks of several components land in one sequence. Each test that
        /// uses it first assigns a new list, or entries of an earlier test would show up in its
        /// first Take.
        /// </summary>
        public static List<string> Log = new();
        public string Tag = "";
        protected override void Awake() => Log.Add(Tag + ":Awake");
        protected override void OnEnable() => Log.Add(Tag + ":OnEnable");
        protected internal override void Start() => Log.Add(Tag + ":Start");
        protected internal override void Update() => Log.Add(Tag + ":Update");
        protected internal override void LateUpdate() => Log.Add(Tag + ":LateUpdate");
        protected override void OnDisable() => Log.Add(Tag + ":OnDisable");
        protected override void OnDestroy() => Log.Add(Tag + ":OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => Log.Add(Tag + ":Pause " + paused);
        protected internal override void OnApplicationQuit() => Log.Add(Tag + ":Quit");
    }

    private static List<string> Take()
    {
        // Copied before clearing, because Clear empties the same list object that would otherwise
        // be returned.
        var copy = Recorder.Log.ToList();
        Recorder.Log.Clear();
        return copy;
    }

    [Fact]
    public void Callbacks_come_in_order_and_start_waits_for_the_next_frame()
    {
        using var t = new TestHost();
        Recorder.Log = new List<string>();
        var parent = new Node("parent");
        parent.AddComponent(new Recorder { Tag = "p" });
        var child = parent.AddChild(new Node("child"));
        child.AddComponent(new Recorder { Tag = "c" });
        Assert.Empty(Take()); // nothing runs off the tree

        t.Host.SceneRoot.AddChild(parent);
        Assert.Equal(["p:Awake", "p:OnEnable", "c:Awake", "c:OnEnable"], Take());
        t.Frame();
        // A frame goes through the tree phase by phase: both nodes finish Start before any Update,
        // and both finish Update before any LateUpdate, with the parent first.
        Assert.Equal(["p:Start", "c:Start", "p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate"], Take());

        parent.SetActive(false);
        // Going down reverses the order: the child is disabled before its parent. Destroying below
        // does the same, and finishes OnDisable for both nodes before the first OnDestroy.
        Assert.Equal(["c:OnDisable", "p:OnDisable"], Take());
        t.Frame();
        Assert.Empty(Take());
        parent.SetActive(true);
        Assert.Equal(["p:OnEnable", "c:OnEnable"], Take()); // no second Awake or Start
        t.Frame();
        Assert.Equal(["p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate"], Take());

        t.Host.SetPaused(true);
        t.Host.Quit();
        Assert.Equal(["p:Pause True", "c:Pause True", "p:Quit", "c:Quit"], Take());

        parent.Destroy();
        Assert.Equal(["c:OnDisable", "p:OnDisable", "c:OnDestroy", "p:OnDestroy"], Take());
        t.Frame();
        Assert.Empty(Take());
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void A_component_added_under_an_inactive_parent_wakes_only_when_shown()
    {
        using var t = new TestHost();
        Recorder.Log = new List<string>();
        var hidden = t.Host.SceneRoot.AddChild(new Node("hidden"));
        hidden.SetActive(false);
        var c = hidden.AddChild(new Node("inner")).AddComponent(new Recorder { Tag = "x" });
        t.Frame();
        Assert.Empty(Take());
        // Disabling the component while it is still hidden separates the two steps: showing the
        // node then gives Awake alone, and OnEnable and Start follow once the component is
        // enabled.
        c.enabled = false;
        hidden.SetActive(true);
        Assert.Equal(["x:Awake"], Take()); // awake, but a disabled component is not enabled
        c.enabled = true;
        t.Frame();
        Assert.Equal(["x:OnEnable", "x:Start", "x:Update", "x:LateUpdate"], Take());
    }

    [Fact]
    public void A_failing_callback_does_not_stop_the_others()
    {
        using var t = new TestHost();
        Recorder.Log = new List<string>();
        var node = t.Host.SceneRoot.AddChild(new Node("n"));
        // Shares the node with the recorder, so the recorder's Update entry proves that the
        // exception neither ended the frame nor skipped its neighbour.
        node.AddComponent<Throwing>();
        node.AddComponent(new Recorder { Tag = "ok" });
        t.Frame();
        Assert.Contains("ok:Update", Take());
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken");
    }
}
