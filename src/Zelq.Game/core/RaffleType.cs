/*
 * Gives two raffle kinds fixed numbers; an unset value reads as Daily.
 */
namespace Zelq.Game.Core;

public enum RaffleType
{
    Daily = 0,
    Weekly = 1,
}
