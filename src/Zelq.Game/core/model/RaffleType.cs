/*
 * Raffle kinds, numbered like LotteryType's Daily and Weekly.
 */
namespace Zelq.Game.Core.Model;

public enum RaffleType
{
    Daily = 0,
    Weekly = 1,
}
