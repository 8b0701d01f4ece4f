namespace Zelq.Game.Platform;

/// <summary>
/// The offerwall service: initialized with the application's key, the player's id and the acquisition
/// parameters; it then shows its wall of offers. Callbacks arrive on the main thread.
/// </summary>
public interface IOfferwallSdk
{
    void Initialize(string appHash, string userId, OfferwallParameters parameters, Action onSuccess, Action<string> onFailure);

    bool CanShowOfferwall();

    void ShowOfferwall(OfferwallParameters parameters);

    /// <summary>Reports a user event (a numbered code of the service) with the parameters.</summary>
    void SendUserEvent(int code, OfferwallParameters parameters);

    /// <summary>The wall was closed and the player is back in the game.</summary>
    event Action? OfferwallClosed;
}
