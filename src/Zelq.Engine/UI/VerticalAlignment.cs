/*
 * Decides what share of the spare height TextView leaves above its text.
 */
namespace Zelq.Engine.UI;

public enum VerticalAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
