namespace Zelq.Game.Core.Callbacks;

/// <summary>
/// The shared body of the callback lists: an ordered invocation list that registers itself in the
/// holder when it gets its first callback and leaves it when unregistering empties it.
/// </summary>
public abstract class CallbackList<TCallback> : RemovableDelegate where TCallback : Delegate
{
    public TCallback? delegateCallback;

    public void Register(TCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (delegateCallback == null)
            CallbacksHolder.RegisterDelegate(this);
        delegateCallback = (TCallback)Delegate.Combine(delegateCallback, callback);
    }

    /// <summary>Drops the last entry equal to <paramref name="callback"/>; nothing changes without one.</summary>
    protected void RemoveLast(TCallback callback)
    {
        delegateCallback = (TCallback?)Delegate.Remove(delegateCallback, callback);
        if (delegateCallback == null)
            CallbacksHolder.UnregisterDelegate(this);
    }

    public override void UnregisterAll() => delegateCallback = null;
}
