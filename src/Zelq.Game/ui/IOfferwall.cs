namespace Zelq.Game.Ui;

/// <summary>What the screens need of the offerwall manager (found among the running managers).</summary>
public interface IOfferwall
{
    bool CanShowOfferwall();
    void RequestOfferwall();
}
