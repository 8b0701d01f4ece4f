namespace Zelq.Game.Platform.Offerwall;

/// <summary>
/// The offerwall service: initialized with the player's id and the acquisition parameters; it then
/// shows its wall of offers. Completions reach the game backend from the provider's side only, so the
/// game holds no key of the service. Callbacks arrive on the main thread.
/// </summary>
public interface IOfferwallSdk
{
    void Initialize(string userId, OfferwallParameters parameters, Action onSuccess, Action<string> onFailure);

    bool CanShowOfferwall();

    void ShowOfferwall(OfferwallParameters parameters);

    /// <summary>Reports a user event (a numbered code of the service) with the parameters.</summary>
    void SendUserEvent(int code, OfferwallParameters parameters);

    /// <summary>The wall was closed and the player is back in the game.</summary>
    event Action? OfferwallClosed;
}
