namespace Zelq.Game.Platform.Attribution;

/// <summary>A predefined event object of the attribution service (ad, offerwall, tutorial events) with its values.</summary>
public sealed record AttributionEvent(string Name, IReadOnlyDictionary<string, string> Values);
