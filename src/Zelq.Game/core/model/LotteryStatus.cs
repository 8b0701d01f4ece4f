namespace Zelq.Game.Core.Model;

/// <summary>Kept for the stored records; an event's status is the book's list that holds it.</summary>
public enum LotteryStatus
{
    NotStarted = 0,
    Current = 1,
    Concluded = 2,
    Length = 3,
    Invalid = 99,
}
