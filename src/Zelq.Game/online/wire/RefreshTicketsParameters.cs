namespace Zelq.Game.Online.Wire;

/// <summary>Parameters of "RefreshTicketsFunction".</summary>
public sealed record RefreshTicketsParameters(string AppId, string Version, string UserId);
