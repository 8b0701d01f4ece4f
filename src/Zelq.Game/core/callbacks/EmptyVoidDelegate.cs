namespace Zelq.Game.Core.Callbacks;

/// <summary>
/// A multicast list of callbacks without argument. Callbacks compare by (target, method), so a new
/// delegate made from the same method unregisters the old one. Main thread only.
/// </summary>
public sealed class EmptyVoidDelegate : CallbackList<EmptyVoidDelegate.OnDelegatedAction>
{
    public delegate void OnDelegatedAction();

    public void Unregister(OnDelegatedAction callback) => RemoveLast(callback);

    /// <summary>
    /// Invokes the callbacks present when the notice starts; changes made by a callback count from the
    /// next notice. A failing callback stops the notice and the failure reaches the caller.
    /// </summary>
    public void NotifyAction() => delegateCallback?.Invoke();
}
