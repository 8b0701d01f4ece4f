namespace Zelq.Game.Lottery;

public enum FavouriteSaveOutcome
{
    Saved,
    /// <summary>Not six distinct numbers from 1 to 49.</summary>
    NotALine,
    /// <summary>The same six numbers are saved already, in whatever order.</summary>
    Duplicate,
    Full,
}
