namespace Zelq.Game.Tutorial;

/// <summary>Where a tutorial step puts its card.</summary>
public enum CardPlacement
{
    /// <summary>Above the target when the target is in the lower half of the screen, else below it.</summary>
    NearTarget = 0,
    Center = 1,
    Top = 2,
}
