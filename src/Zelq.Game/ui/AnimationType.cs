namespace Zelq.Game.Ui;

/// <summary>How a popup's panel grows and shrinks.</summary>
public enum AnimationType
{
    /// <summary>Width and height together, around the panel's pivot.</summary>
    Symmetrical = 0,
    /// <summary>Width only, from the left edge.</summary>
    LeftRight = 1,
    /// <summary>Width only, from the right edge.</summary>
    RightLeft = 2,
    /// <summary>Height only, from the bottom edge.</summary>
    BottomTop = 3,
    /// <summary>Height only, from the top edge.</summary>
    TopBottom = 4,
}
