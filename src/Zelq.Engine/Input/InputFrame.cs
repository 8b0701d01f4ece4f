using System.Numerics;

namespace Zelq.Engine.Input;

/// <summary>What the input device reported for one frame, in canvas coordinates.</summary>
public sealed class InputFrame
{
    public void Clear()
    {
        PointerPosition = null;
        PointerHeld = PointerPressed = PointerReleased = false;
        Wheel = 0;
        KeysPressed.Clear();
        KeysHeld.Clear();
        TypedText.Clear();
    }

    /// <summary>The pointer (mouse or finger) position; null when it is outside the canvas or unknown.</summary>
    public Vector2? PointerPosition { get; set; }
    /// <summary>Whether the pointer is held down at the end of this frame.</summary>
    public bool PointerHeld { get; set; }
    /// <summary>The pointer went down during this frame (it may also have come up again).</summary>
    public bool PointerPressed { get; set; }
    /// <summary>The pointer came up during this frame.</summary>
    public bool PointerReleased { get; set; }
    /// <summary>Wheel movement this frame; positive scrolls content up (towards its start).</summary>
    public float Wheel { get; set; }
    public List<Key> KeysPressed { get; } = new();
    public HashSet<Key> KeysHeld { get; } = new();
    public System.Text.StringBuilder TypedText { get; } = new();
}
