namespace Zelq.Engine.UI;

/// <summary>Drawing and input order of canvases: ordinary below popups, popups below on-top popups.</summary>
public enum CanvasLayer
{
    Ordinary = 0,
    Popup = 1,
    OnTop = 2,
}
