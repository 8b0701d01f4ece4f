namespace Zelq.Engine.Routines;

/// <summary>
/// Waits until the condition holds, for a condition that only other work changes (a server answer,
/// input, another routine): it is looked at in every frame that runs anyway and at each whole second,
/// but asks for no frame of its own, so a window at rest may sleep meanwhile. A condition on the
/// clock wants <see cref="WaitUntil"/>.
/// </summary>
public sealed class LazyWaitUntil(Func<bool> predicate)
{
    internal bool Holds => predicate();
}
