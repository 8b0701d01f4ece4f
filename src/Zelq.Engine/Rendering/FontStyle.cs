/*
 * Text weights that callers pass when measuring or drawing text.
 */
namespace Zelq.Engine.Rendering;

public enum FontStyle
{
    Regular = 0,
    Bold = 1,
}
