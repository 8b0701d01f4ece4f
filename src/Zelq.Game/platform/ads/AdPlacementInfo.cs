namespace Zelq.Game.Platform.Ads;

/// <summary>A rewarded placement of the ad mediation service and the reward it names.</summary>
public sealed record AdPlacementInfo(string PlacementName, string RewardName, int RewardAmount);
