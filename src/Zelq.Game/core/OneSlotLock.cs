using System.Collections;

namespace Zelq.Game.Core;

/// <summary>
/// A lock for routines on the main thread: a second taker waits, frame by frame, without blocking
/// the thread, until the first has released it.
/// </summary>
public sealed class OneSlotLock
{
    public bool IsTaken { get; private set; }

    /// <summary>Waits until the lock is free, then takes it.</summary>
    public IEnumerator Take()
    {
        while (IsTaken) yield return null;
        IsTaken = true;
    }

    public void Release() => IsTaken = false;
}
