using Zelq.Engine.Rendering;

namespace Zelq.Engine.Automation;

/// <summary>One visible view as the endpoint reports it.</summary>
/// <param name="Path">Node names from the root down, joined by '/'; what click and wait-for take.</param>
/// <param name="Type">The view's class name.</param>
/// <param name="Text">Its text, for views that show text.</param>
/// <param name="Interactable">Whether the player can operate it now, for views that can be operated.</param>
/// <param name="Canvas">Its bounding rectangle on the 1080 x 1920 canvas.</param>
/// <param name="Screen">The same rectangle in window pixels.</param>
/// <param name="Focused">Whether it has the keyboard focus.</param>
public sealed record AutomationView(string Path, string Type, string? Text, bool? Interactable, RectF Canvas, RectF Screen, bool Focused = false);
