/*
 * Keeps a tree of nodes and carries two things down it: the host a node belongs to and whether it
 * is active. SetParent relinks a node, hands the new host to its subtree and then recomputes the
 * active state, in that order. Activation runs from a node to its children, deactivation from the
 * children up, and both notify the components on the way. Destroy deactivates the whole branch
 * first and tears it down afterwards. Component callbacks may change the tree, so the loops that
 * raise them walk copies of the lists.
 */
using System.Collections;
using Zelq.Engine.Routines;

namespace Zelq.Engine;

/// <summary>
/// An object of the scene tree. Children are kept in drawing order (last drawn on top); components
/// give a node its behaviour. A node takes part in frames only while it is attached to a host.
/// </summary>
public class Node
{
    private readonly List<Node> children = new();
    private readonly List<Component> components = new();
    /// <summary>
    /// The node's own switch, kept even while an inactive ancestor holds the node inactive.
    /// </summary>
    private bool isActiveSelf = true;
    /// <summary>
    /// Cached result of the own switch, the parent's state and the host; changed by Activate and
    /// Deactivate after creation.
    /// </summary>
    private bool isActiveInHierarchy;

    public Node(string? name = null)
    {
        this.name = name ?? GetType().Name;
    }

    public string name { get; set; }
    public Node? Parent { get; private set; }
    /// <summary>
    /// A live view of the list, so a caller that moves or destroys children while looping must copy
    /// it first.
    /// </summary>
    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Component> Components => components;
    public GameHost? Host { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsAlive => !IsDestroyed;
    public bool activeSelf => isActiveSelf;
    public bool activeInHierarchy => isActiveInHierarchy;

    /// <summary>Roots of a host are attached from birth; every other node through its parent.</summary>
    internal bool IsHostRoot { get; private set; }

    internal static Node CreateHostRoot(GameHost host, string name)
    {
        var root = new Node(name) { IsHostRoot = true };
        root.Host = host;
        // Set directly, because RefreshActiveState requires a parent and a root has none.
        root.isActiveInHierarchy = true;
        return root;
    }

    // ---------------------------------------------------------------- hierarchy

    public T AddChild<T>(T child) where T : Node
    {
        child.SetParent(this);
        return child;
    }

    public void SetParent(Node? newParent, int index = -1)
    {
        ThrowIfDestroyed();
        if (IsHostRoot)
            throw new InvalidOperationException("A host root cannot be moved.");
        // Walks up from the new parent; meeting this node there would close a loop. Like the other
        // checks it comes before any change, so a refused move leaves the tree as it was.
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this)
                throw new InvalidOperationException("A node cannot become its own descendant.");
        if (newParent is { IsDestroyed: true })
            throw new InvalidOperationException($"Cannot add '{name}' to destroyed node '{newParent.name}'.");

        Parent?.children.Remove(this);
        Parent = newParent;
        if (newParent != null)
        {
            // The index counts positions after the node has left its old place: moving A to index
            // 2 in A, B, C gives B, C, A. A negative or too large index appends.
            if (index < 0 || index > newParent.children.Count)
                newParent.children.Add(this);
            else
                newParent.children.Insert(index, this);
        }
        // The host must be in place before the refresh, which reads it and may start components
        // that use it.
        SetHostRecursive(newParent?.Host);
        RefreshActiveState();
        OnParentChanged();
    }

    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent.children;
        list.Remove(this);
        // The node is already out of the list, so Count is the last valid position; int.MaxValue
        // therefore lands at the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves the node to the end of its parent's drawing order, on top of its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        // Each step takes the first child with that name and does not go back: if only the second
        // of two "row" children has a "label", "row/label" gives null.
        Node? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.children.FirstOrDefault(c => c.name == part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>Finds the first descendant (depth first) with the given name.</summary>
    public Node? FindDeep(string childName)
    {
        foreach (var child in children)
        {
            if (child.name == childName) return child;
            var found = child.FindDeep(childName);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<Node> Descendants()
    {
        // Each level is copied when the iteration reaches it, so the caller may move or destroy
        // nodes between steps.
        foreach (var child in children.ToArray())
        {
            yield return child;
            foreach (var d in child.Descendants())
                yield return d;
        }
    }

    /// <summary>Names from the host root down to this node, joined by '/'.</summary>
    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            // Climbs from the node upwards; the stack turns the names round, so Score under Hud
            // gives "Hud/Score".
            for (var n = this; n != null && !n.IsHostRoot; n = n.Parent)
                parts.Push(n.name);
            return string.Join("/", parts);
        }
    }

    // ---------------------------------------------------------------- activation

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (isActiveSelf == value) return;
        isActiveSelf = value;
        RefreshActiveState();
    }

    private void SetHostRecursive(GameHost? host)
    {
        // Children take their parent's host when attached, so an unchanged host here means the
        // subtree has it too.
        if (Host == host) return;
        Host = host;
        foreach (var child in children)
            child.SetHostRecursive(host);
    }

    private void RefreshActiveState()
    {
        bool shouldBeActive = isActiveSelf && Parent != null && Parent.isActiveInHierarchy && Host != null;
        if (shouldBeActive == isActiveInHierarchy) return;
        if (shouldBeActive) Activate();
        else Deactivate();
    }

    private void Activate()
    {
        if (!isActiveSelf || IsDestroyed) return;
        isActiveInHierarchy = true;
        // A component added by one of these callbacks is missing from the copy, but AddComponent
        // activates it itself because the flag is already set.
        foreach (var component in components.ToArray())
            component.NodeActivated();
        OnActivated();
        // A child attached during the callbacks may already be active, and must not be activated
        // twice.
        foreach (var child in children.ToArray())
            if (child.isActiveSelf && !child.isActiveInHierarchy)
                child.Activate();
    }

    private void Deactivate()
    {
        if (!isActiveInHierarchy) return;
        // Children go first, so their callbacks still see this node as active.
        foreach (var child in children.ToArray())
            child.Deactivate();
        isActiveInHierarchy = false;
        Host?.Routines.StopOwnedBy(this);
        foreach (var component in components.ToArray())
            component.NodeDeactivated();
        OnDeactivated();
    }

    protected virtual void OnActivated() { }
    protected virtual void OnDeactivated() { }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ThrowIfDestroyed();
        // A destroyed component keeps its node reference, so it cannot be added again, here or
        // elsewhere.
        if (component.node != null)
            throw new InvalidOperationException("The component already belongs to a node.");
        component.Attach(this);
        components.Add(component);
        // On an inactive node the component waits for Activate, which then runs its Awake.
        if (activeInHierarchy)
            component.NodeActivated();
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        // The node itself can be the answer, so a view is found by its own type or interface;
        // GetComponents looks at components only.
        if (this is T self) return self;
        foreach (var c in components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        components.Where(c => c.IsAlive).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A tree without a host is never active, so it is searched anyway, with only the
        // children's own switches deciding.
        if (!includeInactive && !activeInHierarchy && Host != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var found = n.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---------------------------------------------------------------- routines

    /// <summary>Starts a routine owned by this node; it stops when the node is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var host = Host ?? throw new InvalidOperationException($"'{name}' is not attached to a host.");
        if (!activeInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on inactive node '{name}'.");
        return host.Routines.Start(routine, this, null);
    }

    public void StopAllRoutines() => Host?.Routines.StopOwnedBy(this);

    // ---------------------------------------------------------------- lifetime

    /// <summary>Keeps the node (moved to the host's persistent root) across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        var host = Host ?? throw new InvalidOperationException($"'{name}' is not attached to a host.");
        // The whole branch moves, not just this node: called on B in A/B, it moves A with
        // everything below it.
        var top = this;
        while (top.Parent != null && !top.Parent.IsHostRoot)
            top = top.Parent;
        if (top.Parent != host.PersistentRoot)
            top.SetParent(host.PersistentRoot);
    }

    /// <summary>Destroys the node, its children and their components. Destroying twice is harmless.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (IsHostRoot) throw new InvalidOperationException("A host root cannot be destroyed.");
        // Every OnDisable in the branch runs before the first OnDestroy, while the nodes are still
        // linked.
        Deactivate();
        DestroyTree();
        // Only the top node is unlinked; those below keep their links to each other.
        Parent?.children.Remove(this);
        Parent = null;
    }

    private void DestroyTree()
    {
        foreach (var child in children.ToArray())
            child.DestroyTree();
        foreach (var component in components.ToArray())
            component.DestroyFromNode();
        Host?.Tweens.KillTarget(this);
        // Set after the components' OnDestroy, so they still find their node undestroyed.
        IsDestroyed = true;
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Node '{name}' has been destroyed.");
    }

    public override string ToString() => $"{GetType().Name}({Path})";
}
