namespace Zelq.Game.Platform.Attribution;

/// <summary>A named attribution event with a category, the element it concerns and the action taken.</summary>
public sealed record DetailedAttributionEvent(string Name, string Category, string Element, string Action);
