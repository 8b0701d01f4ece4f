/*
 * Carries a nullable text and an integer, neither of them validated.
 */
namespace Zelq.Game.Core;

public sealed class LotteryDTO
{
    public string? dataFrequency;
    public int prize;
}
