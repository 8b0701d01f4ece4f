namespace Zelq.Game.Online;

/// <summary>Parameters of "RefreshTicketsFunction".</summary>
public sealed record RefreshTicketsParameters(string AppId, string Version, string UserId);
