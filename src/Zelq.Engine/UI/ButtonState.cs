/*
 * Interaction states that ButtonView works out from its flags and maps to tints.
 */
namespace Zelq.Engine.UI;

public enum ButtonState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}
