/*
 * Describes synthetic input as records that InputSystem queues and tells apart by type; positions
 * are canvas coordinates, because they are copied unchanged into the InputFrame.
 */
using System.Numerics;

namespace Zelq.Engine.Input;

/// <summary>One synthetic input event, as automation sends it.</summary>
public abstract record InjectedInput
{
    public sealed record PointerDown(Vector2 Position) : InjectedInput;
    public sealed record PointerMove(Vector2 Position) : InjectedInput;
    public sealed record PointerUp(Vector2 Position) : InjectedInput;
    public sealed record Wheel(Vector2 Position, float Amount) : InjectedInput;
    public sealed record KeyPress(Key Key) : InjectedInput;
    public sealed record Text(string Value) : InjectedInput;
}
