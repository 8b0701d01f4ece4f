/*
 * Builds one frame of input at a time. BeginFrame clears Current, lets Source fill it, then lays
 * at most one queued event over the result; the getters and DeliverKeyboard read that same
 * Current, so they need BeginFrame to have run first. The injected pointer's position and held
 * state live outside Current, because Clear would wipe them between frames. Only the queue is
 * built for several threads; the rest has no locking.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Zelq.Engine.Input;

/// <summary>
/// The input of one host: the device's frame merged with injected events, readable by game code.
/// Injected events are applied one per frame, so a press and its release never share a frame.
/// </summary>
public sealed class InputSystem
{
    private readonly ConcurrentQueue<InjectedInput> injected = new();
    private Vector2? injectedPointer;
    private bool injectedHeld;

    public InputFrame Current { get; } = new();
    public IInputSource? Source { get; set; }
    public IKeyboardFocusable? Focused { get; private set; }

    public Vector2? PointerPosition => Current.PointerPosition;
    public bool IsPointerHeld => Current.PointerHeld;
    public string TypedText => Current.TypedText.ToString();
    public bool GetKeyDown(Key key) => Current.KeysPressed.Contains(key);
    public bool GetKey(Key key) => Current.KeysHeld.Contains(key);
    public int PendingInjected => injected.Count;

    /// <summary>Queues a synthetic event; safe from any thread.</summary>
    public void Inject(InjectedInput input) => injected.Enqueue(input);

    /// <summary>
    /// Focused changes before either callback runs, so both see the new holder. Setting the current
    /// holder again raises nothing.
    /// </summary>
    public void SetFocus(IKeyboardFocusable? target)
    {
        if (ReferenceEquals(Focused, target)) return;
        var old = Focused;
        Focused = target;
        old?.OnFocusChanged(false);
        target?.OnFocusChanged(true);
    }

    internal void BeginFrame()
    {
        Current.Clear();
        Source?.Poll(Current);
        if (injected.TryDequeue(out var e))
            Apply(e);
        else if (injectedPointer != null && !Current.PointerHeld && !Current.PointerPressed)
        {
            // Between synthetic events the pointer stays where automation left it.
            Current.PointerPosition = injectedPointer;
            // After a PointerDown with nothing else queued, this keeps the pointer held in later
            // frames until a PointerUp sets injectedHeld to false.
            Current.PointerHeld = injectedHeld;
        }
        // An injected press is excluded because Apply has just set PointerPressed itself; e is
        // null when nothing was queued, which passes the test.
        if (Current.PointerPressed && injectedPointer != null && e is not InjectedInput.PointerDown)
            injectedPointer = null; // the real device took over
    }

    private void Apply(InjectedInput e)
    {
        switch (e)
        {
            case InjectedInput.PointerDown d:
                SetPointer(d.Position, held: true);
                Current.PointerPressed = true;
                break;
            case InjectedInput.PointerMove m:
                SetPointer(m.Position, injectedHeld);
                break;
            case InjectedInput.PointerUp u:
                SetPointer(u.Position, held: false);
                Current.PointerReleased = true;
                break;
            case InjectedInput.Wheel w:
                SetPointer(w.Position, injectedHeld);
                Current.Wheel += w.Amount;
                break;
            case InjectedInput.KeyPress k:
                Current.KeysPressed.Add(k.Key);
                // Held for this frame only: the next Clear empties KeysHeld, and no injected state
                // restores it.
                Current.KeysHeld.Add(k.Key);
                break;
            case InjectedInput.Text t:
                Current.TypedText.Append(t.Value);
                break;
        }
    }

    private void SetPointer(Vector2 position, bool held)
    {
        injectedPointer = position;
        injectedHeld = held;
        Current.PointerPosition = position;
        Current.PointerHeld = held;
    }

    internal void DeliverKeyboard()
    {
        var target = Focused;
        if (target == null) return;
        // A hidden or destroyed node loses the focus here, and this frame's text and keys are
        // dropped.
        if (target is Node { activeInHierarchy: false } or Node { IsDestroyed: true })
        {
            SetFocus(null);
            return;
        }
        // Text goes before keys: "ab" and Enter in one frame arrive as OnText("ab"), then
        // OnKey(Enter).
        if (Current.TypedText.Length > 0)
            target.OnText(Current.TypedText.ToString());
        foreach (var key in Current.KeysPressed)
            target.OnKey(key);
    }
}
