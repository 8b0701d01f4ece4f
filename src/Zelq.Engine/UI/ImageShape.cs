namespace Zelq.Engine.UI;

public enum ImageShape
{
    /// <summary>The view's rectangle, with rounded corners when a corner radius is set.</summary>
    Rectangle = 0,
    /// <summary>The largest circle centred in the rectangle.</summary>
    Circle = 1,
    /// <summary>A circle's outline of a given thickness.</summary>
    Ring = 2,
}
