using Zelq.Engine;

namespace Zelq.Game.Core;

/// <summary>A component whose object survives scene changes from its creation on.</summary>
public abstract class PersistentBehaviour : Component
{
    protected sealed override void Awake()
    {
        node.DontDestroyOnLoad();
        OnAwake();
    }

    /// <summary>Called once, after the object was marked to survive scene changes.</summary>
    protected virtual void OnAwake() { }
}
