using System.Numerics;
using Raylib_cs;
using Zelq.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Zelq.Engine.Raylib;

/// <summary>
/// Reads the mouse as a single touch, the wheel, the keys the game uses and typed characters, and
/// maps window pixels to canvas units through the current letterbox.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Native, Key Key)[] keyMap =
    {
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
    };

    private readonly Func<Letterbox> letterbox;

    public RaylibInput(Func<Letterbox> letterbox) => this.letterbox = letterbox;

    public void Poll(InputFrame frame)
    {
        var box = letterbox();
        var mouse = RL.GetMousePosition();
        bool held = RL.IsMouseButtonDown(MouseButton.Left);
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        bool released = RL.IsMouseButtonReleased(MouseButton.Left);
        bool inside = box.ContainsScreenPoint(mouse) && RL.IsCursorOnScreen();

        if (inside || held || released)
        {
            // A drag that leaves the canvas keeps going at its edge, so it can still end properly.
            var canvas = Vector2.Clamp(box.ScreenToCanvas(mouse), Vector2.Zero, box.CanvasSize);
            frame.PointerPosition = canvas;
        }
        // A press on the bars around the canvas is no press on the game.
        frame.PointerPressed = pressed && inside;
        frame.PointerHeld = held && (inside || !pressed);
        frame.PointerReleased = released;

        float wheel = RL.GetMouseWheelMove();
        if (inside && wheel != 0) frame.Wheel = wheel;

        foreach (var (native, key) in keyMap)
        {
            if (RL.IsKeyDown(native)) frame.KeysHeld.Add(key);
            // Held keys repeat, as they do in any text field.
            if ((RL.IsKeyPressed(native) || RL.IsKeyPressedRepeat(native)) && !frame.KeysPressed.Contains(key))
                frame.KeysPressed.Add(key);
        }

        if (frame.KeysPressed.Contains(Key.Tab) && (RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift)))
        {
            frame.KeysPressed.Remove(Key.Tab);
            frame.KeysPressed.Add(Key.BackTab);
        }

        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c >= 0x20 && c != 0x7F && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                frame.TypedText.Append(char.ConvertFromUtf32(c));
        }
    }
}
