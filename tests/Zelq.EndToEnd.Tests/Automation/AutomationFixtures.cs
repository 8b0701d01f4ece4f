/*
 * Small views for the automation tests: one shows text, the other records the pointer and keyboard
 * input it receives, so a test can assert what really reached it.
 */
using Zelq.Engine;
using Zelq.Engine.Input;
using Zelq.Engine.UI;

namespace Zelq.EndToEnd.Tests.Automation;

/// <summary>A label: a view that shows text.</summary>
internal sealed class TestLabel(string name, string text) : RectView(name), ITextContent
{
    public string Text { get; set; } = text;
}

/// <summary>A button that counts clicks and drags, and takes keyboard focus when pressed.</summary>
internal sealed class TestButton : RectView, IPointerClickHandler, IInteractable, IDragHandler, IKeyboardFocusable
{
    /// <summary>
    /// Lets pointer routing hit the button; without it, clicks would pass it by.
    /// </summary>
    public TestButton(string name) : base(name) => RaycastTarget = true;

    public int Clicks { get; private set; }
    public System.Numerics.Vector2 Dragged { get; private set; }
    public string Typed { get; private set; } = "";
    public List<Key> Keys { get; } = new();
    public bool Interactable { get; set; } = true;

    public void OnPointerClick(PointerEventData e) => Clicks++;
    /// <summary>
    /// Sums the steps of a drag, so the total can be compared however many moves it took.
    /// </summary>
    public void OnDrag(PointerEventData e) => Dragged += e.Delta;
    public void OnFocusChanged(bool focused) { }
    public void OnKey(Key key) => Keys.Add(key);
    public void OnText(string text) => Typed += text;
}
