/*
 * Selects whether ProgressBar hides its text or which form it writes.
 */
namespace Zelq.Game.Ui;

public enum TextDisplayOptions
{
    NoText = 0,
    MinOutOfMax = 1,
    Percentage = 2,
}
