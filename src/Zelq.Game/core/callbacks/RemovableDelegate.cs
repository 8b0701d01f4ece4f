namespace Zelq.Game.Core.Callbacks;

/// <summary>Base of every callback list, so that all of them can be emptied in one sweep.</summary>
public abstract class RemovableDelegate
{
    public virtual void UnregisterAll() { }
}
