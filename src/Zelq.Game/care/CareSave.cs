using Zelq.Game.Online.Wire;

namespace Zelq.Game.Care;

/// <summary>The player's responsible-play and access settings, kept in the save ("care").</summary>
public sealed class CareSave
{
    /// <summary>The server's daily limit as last seen, shown while offline; the server's word is the one that counts.</summary>
    public SpendLimitInfo? spendLimit;
    /// <summary>Minutes of continuous play before the reminder; 0 turns it off.</summary>
    public int reminderMinutes = 60;
    public bool colourSafe;
    /// <summary>Text size in percent of the designed size: 100, 125 or 150.</summary>
    public int textSizePercent = 100;
    /// <summary>The local day <see cref="playedSecondsToday"/> belongs to (yyyy-MM-dd).</summary>
    public string playedDay = "";
    public double playedSecondsToday;
}
