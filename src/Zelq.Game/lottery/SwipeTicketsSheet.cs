using Zelq.Engine;
using Zelq.Engine.Input;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;

namespace Zelq.Game.Lottery;

/// <summary>
/// Sits on the content of a sheet's scrolling ticket list: vertical drags scroll the list, a
/// horizontal swipe of at least a tenth of the screen width asks the strip to move one sheet.
/// </summary>
public sealed class SwipeTicketsSheet : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollView? list;
    public float swipeTreshold = 0.1f;

    /// <summary>A finished swipe: its length as a fraction of the screen width, positive when the finger moved left.</summary>
    public static GenericVoidDelegate<float> SwipeTicketsSheetEvent =>
        GlobalCallbacks.Get<GenericVoidDelegate<float>>("SwipeTicketsSheet.SwipeTicketsSheetEvent");

    public void OnBeginDrag(PointerEventData e) => list?.OnBeginDrag(e);

    public void OnDrag(PointerEventData e) => list?.OnDrag(e);

    public void OnEndDrag(PointerEventData e)
    {
        var moved = e.Position - e.PressPosition;
        if (Math.Abs(moved.X) > Math.Abs(moved.Y))
        {
            list?.OnEndDrag(e);
            list?.StopMovement();
            float f = (e.PressPosition.X - e.Position.X) / host.CanvasSize.X;
            if (Math.Abs(f) >= swipeTreshold) SwipeTicketsSheetEvent.NotifyAction(f);
        }
        else
        {
            list?.OnEndDrag(e);
        }
    }
}
