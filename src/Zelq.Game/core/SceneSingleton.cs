using Zelq.Engine;

namespace Zelq.Game.Core;

/// <summary>
/// A singleton for the lifetime of one scene: a new instance replaces (destroys) the one registered
/// before it. Unlike <see cref="PersistentSingleton{T}"/> it does not survive scene changes.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private sealed class Slot
    {
        public T? value;
    }

    private static Slot slot => HostLocal<Slot>.Value;

    /// <summary>The registered instance while it is alive; never creates one.</summary>
    public static T? instance => slot.value is { IsAlive: true } v ? v : null;

    public static bool exists => instance is not null;

    protected sealed override void Awake()
    {
        var previous = instance;
        if (previous != null && previous != this)
        {
            if (previous.node == node) previous.Destroy();
            else previous.node.Destroy();
        }
        slot.value = (T)this;
        OnAwake();
    }

    /// <summary>Called once, right after the instance has registered itself.</summary>
    protected virtual void OnAwake() { }
}
