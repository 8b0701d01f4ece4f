namespace Zelq.Game.Online;

/// <summary>What the online manager has achieved so far (bits of <see cref="OnlineManager.currentState"/>).</summary>
[Flags]
public enum OnlineState
{
    None = 1,
    LoggedIn = 2,
    ValidServerTime = 4,
    ValidProfile = 8,
    PaymentInitialized = 16,
}
