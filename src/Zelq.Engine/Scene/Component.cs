using Microsoft.Extensions.Logging;
using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

namespace Zelq.Engine;

/// <summary>
/// Behaviour attached to a node. Lifecycle: <see cref="Awake"/> once, the first time the node is
/// active; <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active or inactive;
/// <see cref="Start"/> before the first <see cref="Update"/>; <see cref="OnDestroy"/> once.
/// </summary>
public abstract class Component
{
    private ILogger Logger => Log.For(GetType());

    private bool isEnabled = true;
    private bool awoken;
    private bool running;

    public Node node { get; private set; } = null!;
    public GameHost host => node.Host ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a host.");
    public bool IsDestroyed { get; private set; }
    public bool IsAlive => !IsDestroyed && node is { IsDestroyed: false };
    internal bool Started { get; set; }

    /// <summary>The node as a view, for components that live on views.</summary>
    public RectView view => node as RectView ?? throw new InvalidOperationException($"{GetType().Name} is not on a view.");

    /// <summary>Whether the component runs; a disabled component gets no Update.</summary>
    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value || IsDestroyed) return;
            isEnabled = value;
            if (node.activeInHierarchy)
            {
                if (value) Enable();
                else Disable();
            }
        }
    }

    /// <summary>True while the component is enabled on an active node.</summary>
    public bool isActiveAndEnabled => running;

    internal void Attach(Node owner) => node = owner;

    internal void NodeActivated()
    {
        if (IsDestroyed) return;
        if (!awoken)
        {
            awoken = true;
            RunSafely(Awake, nameof(Awake));
            // Awake may have destroyed the component or its node (a duplicate singleton does).
            if (IsDestroyed || !node.activeInHierarchy) return;
        }
        if (isEnabled) Enable();
    }

    internal void NodeDeactivated()
    {
        if (running) Disable();
    }

    private void Enable()
    {
        if (running) return;
        running = true;
        host.RegisterRunning(this);
        RunSafely(OnEnable, nameof(OnEnable));
    }

    private void Disable()
    {
        if (!running) return;
        running = false;
        node.Host?.UnregisterRunning(this);
        node.Host?.Routines.StopOwnedBy(this);
        RunSafely(OnDisable, nameof(OnDisable));
    }

    /// <summary>Removes the component from its node, as destroying it does.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        DestroyFromNode();
        node.RemoveComponent(this);
    }

    internal void DestroyFromNode()
    {
        if (IsDestroyed) return;
        if (running) Disable();
        IsDestroyed = true;
        if (awoken)
            RunSafely(OnDestroy, nameof(OnDestroy));
    }

    private void RunSafely(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Logger.LogError(e, "{Type}.{What} failed on '{Node}'", GetType().Name, what, node?.Path); }
    }

    // ---------------------------------------------------------------- lifecycle hooks

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---------------------------------------------------------------- routines

    /// <summary>Starts a routine that stops when this component is disabled or its node is.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!running)
            throw new InvalidOperationException($"Cannot start a routine on inactive {GetType().Name} ('{node.Path}').");
        return host.Routines.Start(routine, node, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => node.Host?.Routines.StopOwnedBy(this);

    // ---------------------------------------------------------------- shortcuts

    public T? GetComponent<T>() where T : class => node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => node.GetComponentInParent<T>();
}
