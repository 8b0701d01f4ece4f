/*
 * Gives three lottery kinds fixed numbers; an unset value reads as Daily.
 */
namespace Zelq.Game.Core;

public enum LotteryType
{
    Daily = 0,
    Weekly = 1,
    Unknown = 2,
}
