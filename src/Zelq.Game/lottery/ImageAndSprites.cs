using Zelq.Engine.UI;

namespace Zelq.Game.Lottery;

/// <summary>An image of the drawing panel with its daily and its weekly picture.</summary>
public sealed record ImageAndSprites(ImageView image, PanelPicture spriteDaily, PanelPicture spriteWeekly);
