namespace Zelq.Engine.UI;

/// <summary>How an image shows only part of itself, for progress bars and timers.</summary>
public enum FillMethod
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    /// <summary>A full-turn sweep around the centre.</summary>
    Radial360 = 3,
}
