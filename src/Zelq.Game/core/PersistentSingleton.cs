using Zelq.Engine;

namespace Zelq.Game.Core;

/// <summary>
/// Base of every long-lived manager: the first instance of a type registers in the running host and
/// survives scene changes; any later one is destroyed at creation. Registration is per host, so each
/// test host gets a fresh set of managers.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>
{
    /// <summary>The registered manager while it is alive; never creates one.</summary>
    public static T? instance => GameHost.Current?.Singletons.Get<T>();

    public static bool exists => instance is not null;

    protected sealed override void Awake()
    {
        if (!host.Singletons.TryRegister(typeof(T), this))
        {
            node.Destroy();
            return;
        }
        node.DontDestroyOnLoad();
        OnAwake();
    }

    /// <summary>Called once, right after the manager has registered itself.</summary>
    protected virtual void OnAwake() { }
}
