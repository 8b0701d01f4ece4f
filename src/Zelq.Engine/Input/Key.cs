namespace Zelq.Engine.Input;

/// <summary>Keys the game reacts to; typed characters arrive separately as text.</summary>
public enum Key
{
    None = 0,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    /// <summary>Tab with Shift held: the focus moves backwards.</summary>
    BackTab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
}
