/*
 * Names the selectable backends; an unset field reads as eDev, the zero value.
 */
namespace Zelq.Game.Core.Configuration;

public enum BackendEnvironment
{
    eDev = 0,
    eBeta = 1,
    eGold = 2,
}
