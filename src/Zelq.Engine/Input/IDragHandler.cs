namespace Zelq.Engine.Input;

/// <summary>Receives pointer events; found by walking up from the view that was hit.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
