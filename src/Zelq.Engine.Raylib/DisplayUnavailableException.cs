namespace Zelq.Engine.Raylib;

/// <summary>No window can be opened: there is no usable display. The message says why and what to do.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
