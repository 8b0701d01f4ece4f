/*
 * Names runtime actions by explicit numbers; the gaps between them are valid.
 */
namespace Zelq.Game.Core;

public enum RuntimeActionEnum
{
    MainMenuAnimation = 0,
    Scratching = 20,
    Invalid = 999,
}
