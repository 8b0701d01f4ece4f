namespace Zelq.Game.Platform.Attribution;

/// <summary>The install attribution the attribution service answers with.</summary>
public sealed record AttributionResponse(
    string userId,
    string? campaignName = null,
    string? channelName = null,
    string? networkName = null,
    string? installId = null,
    string? sourceId = null,
    string? sourcePlacement = null,
    string? sourceBundleId = null);
