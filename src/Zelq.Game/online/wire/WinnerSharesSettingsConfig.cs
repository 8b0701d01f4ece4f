namespace Zelq.Game.Online.Wire;

/// <summary>Title data "winnersSharesSettings": the prize pool's share per tier, 6 hits first.</summary>
public sealed class WinnerSharesSettingsConfig
{
    public float[]? winnersShares;
}
