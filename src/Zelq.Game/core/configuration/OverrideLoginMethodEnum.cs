/*
 * Lists the login override choices; an unset field reads as eNone, the zero value.
 */
namespace Zelq.Game.Core.Configuration;

public enum OverrideLoginMethodEnum
{
    eNone = 0,
    eEditor = 1,
    eAndroid = 2,
    eIos = 3,
}
