namespace Zelq.Game.Online.Wire;

/// <summary>Moves vouchers from the vault to the wallet.</summary>
public sealed class VaultTransferRequest : OnlineRequestCommon
{
    public string reason = "transfer";
    public Balance value = new();
}
