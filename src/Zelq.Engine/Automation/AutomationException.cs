namespace Zelq.Engine.Automation;

/// <summary>The endpoint refused or failed a command; the message is its answer.</summary>
public sealed class AutomationException(string message) : Exception(message);
