namespace Zelq.Game.Platform.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdBannerPosition
{
    Top = 0,
    Bottom = 1,
}
