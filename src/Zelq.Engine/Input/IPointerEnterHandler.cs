namespace Zelq.Engine.Input;

/// <summary>Receives pointer events; found by walking up from the view that was hit.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}
