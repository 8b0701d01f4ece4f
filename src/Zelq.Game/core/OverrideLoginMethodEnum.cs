/*
 * Gives four login choices fixed numbers; an unset value is eNone.
 */
namespace Zelq.Game.Core;

public enum OverrideLoginMethodEnum
{
    eNone = 0,
    eEditor = 1,
    eAndroid = 2,
    eIos = 3,
}
