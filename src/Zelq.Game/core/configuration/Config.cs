using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;

namespace Zelq.Game.Core.Configuration;

/// <summary>The card-reward configuration; a plain holder that the data loader hands around empty.</summary>
public sealed class Config
{
    public GeneralParams general = new();
    public List<TierData> cardTiers = new();
    public List<RewardData> basicCardRewards = new();
    public List<ItemData> basicCardRewards_FTUE = new();
    public List<Cadence> luckyCardCadence = new();
    public List<Cadence> luckyCardCadence_FTUE = new();
    public List<LotteryDTO> lottery = new();
    public double maxPrizeUnits;
}
