using System.Numerics;

namespace Zelq.Engine.Input;

/// <summary>The state of one pointer gesture, shared by every event of that gesture.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous event of the gesture.</summary>
    public Vector2 Delta { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The node that was hit when the pointer went down.</summary>
    public Node? PressTarget { get; internal set; }
    /// <summary>The node handling the drag, once a drag has begun.</summary>
    public Node? DragTarget { get; set; }
    public bool Dragging { get; internal set; }
    /// <summary>Cleared when the gesture became a drag; a click is then not sent.</summary>
    public bool EligibleForClick { get; set; } = true;
    /// <summary>Set by a handler to stop the event from travelling further up.</summary>
    public bool Used { get; set; }
    public double PressTime { get; internal set; }
}
