/*
 * Holds the colours and sizes that the icons and widgets share, so a change here reaches each
 * place that uses the value. Colours are parsed when the type is initialised, while sizes are
 * compile-time constants.
 */
using Zelq.Engine.Rendering;

namespace Zelq.Game.Ui.Look;

/// <summary>The one visual language of the game: night-blue to violet, gold and warm accents, rounded cards.</summary>
public static class Theme
{
    // Background and surfaces
    public static readonly Color BackgroundTop = Color.Hex("#121848");
    public static readonly Color BackgroundBottom = Color.Hex("#3E1670");
    public static readonly Color Card = Color.Hex("#242B66");
    /// <summary>
    /// Widgets.Card uses this as the gradient's second colour, but only when the caller passes no
    /// colour of its own.
    /// </summary>
    public static readonly Color CardRaised = Color.Hex("#2F3780");
    public static readonly Color CardOutline = Color.Hex("#4A55B0");
    public static readonly Color Bar = Color.Hex("#0E1238E6");
    public static readonly Color Overlay = Color.Hex("#05061ACC");
    public static readonly Color Shadow = new(0, 0, 20, 110);

    // Accents
    public static readonly Color Gold = Color.Hex("#FFC83D");
    /// <summary>
    /// The primary button runs from this shade into Gold, with TextOnGold for its label.
    /// </summary>
    public static readonly Color GoldLight = Color.Hex("#FFE27A");
    public static readonly Color GoldDark = Color.Hex("#D38E12");
    public static readonly Color Warm = Color.Hex("#FF7A45");
    public static readonly Color WarmDark = Color.Hex("#E0502A");
    public static readonly Color Money = Color.Hex("#3DDC97");
    public static readonly Color MoneyDark = Color.Hex("#1E9E62");
    public static readonly Color Danger = Color.Hex("#FF5C7A");
    /// <summary>
    /// The digits of Gold plus an alpha pair: hex 33 is 51 of 255, or 20 percent.
    /// </summary>
    public static readonly Color Highlight = Color.Hex("#FFC83D33");

    // Text
    public static readonly Color Text = Color.White;
    public static readonly Color TextSoft = Color.Hex("#C3C9F5");
    public static readonly Color TextMuted = Color.Hex("#8A92CC");
    public static readonly Color TextOnGold = Color.Hex("#3A1F00");

    // Buttons
    public static readonly Color ButtonSecondary = Color.Hex("#3A4396");
    public static readonly Color ButtonSecondaryLight = Color.Hex("#4B56B8");

    // Sizes on the 1080 × 1920 canvas
    public const float TitleSize = 64f;
    public const float HeadingSize = 52f;
    public const float BodySize = 42f;
    public const float SmallSize = 34f;
    /// <summary>
    /// Also the floor for auto-sized labels: a 42 label may shrink to 28, while one created below
    /// 28 keeps its size.
    /// </summary>
    public const float TinySize = 28f;
    public const float HugeNumberSize = 132f;

    /// <summary>
    /// Must stay a constant, as it is a default parameter value in Widgets.Card.
    /// </summary>
    public const float CardRadius = 40f;
    public const float ButtonRadius = 48f;
    public const float Margin = 48f;
    public const float TopBarHeight = 150f;
    public const float MenuHeight = 200f;
}
