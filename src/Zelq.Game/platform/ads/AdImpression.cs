namespace Zelq.Game.Platform.Ads;

/// <summary>One ad shown to the player, as the ad mediation service reports it.</summary>
public sealed record AdImpression(string AdUnit, string? Placement, string AdNetwork);
