using Zelq.Game.Core;

namespace Zelq.Game.Payouts;

/// <summary>
/// The long-lived home of wallet logic. The balances themselves live in the backend client and the
/// lottery manager's refresh moves the vault into the wallet, so this manager has no behaviour yet.
/// </summary>
public sealed class GameWalletManager : PersistentSingleton<GameWalletManager>
{
}
