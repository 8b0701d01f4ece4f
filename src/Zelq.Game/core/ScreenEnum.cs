/*
 * Numbers the screens from 1, leaving the default value 0 as Invalid.
 */
namespace Zelq.Game.Core;

public enum ScreenEnum
{
    Invalid = 0,
    Cards = 1,
    Featured = 2,
    PayoutStatus = 3,
    Payouts = 4,
    Profile = 5,
    MaxFeatures = 6,
}
