namespace Zelq.Game.Core.Callbacks;

/// <summary>
/// A multicast list of callbacks taking one argument. Callbacks compare by (target, method), so a new
/// delegate made from the same method unregisters the old one. Main thread only.
/// </summary>
public sealed class GenericVoidDelegate<T> : CallbackList<GenericVoidDelegate<T>.OnDelegatedAction>
{
    public delegate void OnDelegatedAction(T message);

    public void Unregister(OnDelegatedAction callback)
    {
        if (delegateCallback == null) return;
        RemoveLast(callback);
    }

    /// <summary>
    /// Invokes the callbacks present when the notice starts; changes made by a callback count from the
    /// next notice. A failing callback stops the notice and the failure reaches the caller.
    /// </summary>
    public void NotifyAction(T message) => delegateCallback?.Invoke(message);
}
