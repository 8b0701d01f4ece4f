namespace Zelq.Server.Api.Wire;

/// <summary>A rewarded-video session: its id, and how many seconds the clip runs before it can be claimed.</summary>
internal sealed record AdSessionBody(string AdSessionId, double ClipSeconds);
