/*
 * Plain data holder; dataFrequency is null and prize 0 until assigned.
 */
namespace Zelq.Game.Core.Model;

public sealed class LotteryDTO
{
    public string? dataFrequency;
    public int prize;
}
