/*
 * Switches a panel between two looks from one flag: each entry applies its daily or weekly picture
 * to its image, and the texts take the matching colour.
 */
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;

namespace Zelq.Game.Lottery;

/// <summary>Switches the drawing panel between its daily and its weekly look.</summary>
public sealed class ExtractionPanelVisuals : Component
{
    public List<ImageAndSprites> imagesAndSprites = new();
    public List<TextView> texts = new();
    public Color textColorDaily = Color.White;
    public Color textColorWeekly = Color.White;

    /// <summary>
    /// Nothing is remembered, so entries added later stay unstyled until the next call.
    /// </summary>
    public void SetDailyOrWeekly(bool daily)
    {
        foreach (var entry in imagesAndSprites)
            (daily ? entry.spriteDaily : entry.spriteWeekly).ApplyTo(entry.image);
        foreach (var text in texts)
            text.Color = daily ? textColorDaily : textColorWeekly;
    }
}
