namespace Zelq.Game.Online.Wire;

/// <summary>Both balances after a transfer.</summary>
public sealed class VaultTransferResponse : OnlineResultCommon
{
    public Balance? vaultBalance;
    public Balance? walletBalance;
}
