/*
 * Kinds of lottery; an unassigned LotteryType field reads as Daily.
 */
namespace Zelq.Game.Core.Model;

public enum LotteryType
{
    Daily = 0,
    Weekly = 1,
    Unknown = 2,
}
