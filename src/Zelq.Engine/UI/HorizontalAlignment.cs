/*
 * Horizontal placement of content, which Align turns into 0, 0.5 or 1.
 */
namespace Zelq.Engine.UI;

public enum HorizontalAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
