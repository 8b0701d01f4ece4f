namespace Zelq.Engine.Input;

/// <summary>A view that takes keyboard input while it has the focus (a press on it gives it the focus).</summary>
public interface IKeyboardFocusable
{
    void OnFocusChanged(bool focused);
    void OnKey(Key key);
    void OnText(string text);
}
