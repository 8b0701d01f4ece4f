using Zelq.Engine.Input;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.UI;

/// <summary>
/// A view over its whole parent that takes every pointer event, so nothing below it can be
/// pressed, dragged or scrolled. Transparent by default; give it a colour to dim what it covers.
/// A tap on it raises <see cref="Clicked"/> (a popup closes on a tap outside through this).
/// </summary>
public class InputBlocker : ImageView, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public InputBlocker(string? name = null) : base(name ?? "InputBlocker")
    {
        Color = Color.Transparent;
        RaycastTarget = true;
        Stretch();
    }

    public event Action? Clicked;

    public void OnPointerDown(PointerEventData e) => e.Used = true;
    public void OnPointerUp(PointerEventData e) => e.Used = true;
    public void OnPointerClick(PointerEventData e) => Clicked?.Invoke();
    public void OnBeginDrag(PointerEventData e) => e.Used = true;
    public void OnDrag(PointerEventData e) => e.Used = true;
    public void OnEndDrag(PointerEventData e) => e.Used = true;
    public void OnScroll(PointerEventData e) => e.Used = true;
}
