namespace Zelq.Game.Online.Wire;

/// <summary>Title data "adsSettings": how many tickets may be bought between rewarded videos.</summary>
public sealed class AdsSettingsConfig
{
    public int[]? ticketsForAd;
}
