namespace Zelq.Game.Ui;

/// <summary>Phase of the daily event on the main screen.</summary>
public enum NextEventState
{
    /// <summary>Registration is open, or the event is already running.</summary>
    Scheduled = 0,
    /// <summary>Registration has not opened yet.</summary>
    Future = 1,
    Previous = 2,
    /// <summary>There is no daily event.</summary>
    Unscheduled = 3,
}
