namespace Zelq.Game.Ui;

public enum PopupPhase
{
    /// <summary>Made but never opened.</summary>
    Idle = 0,
    /// <summary>The show animation runs.</summary>
    Opening = 1,
    Open = 2,
    /// <summary>The hide animation runs.</summary>
    Closing = 3,
    /// <summary>Closed (and, unless it is kept for reuse, destroyed).</summary>
    Hidden = 4,
}
