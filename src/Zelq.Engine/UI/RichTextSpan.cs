using Zelq.Engine.Rendering;

namespace Zelq.Engine.UI;

/// <summary>
/// A piece of rich text in one style: text, or an inline sprite when <see cref="SpriteIndex"/> is
/// 0 or more. A null colour means the text view's own colour.
/// </summary>
public readonly record struct RichTextSpan(string Text, Color? Color, bool Bold, int SpriteIndex = -1)
{
    public bool IsSprite => SpriteIndex >= 0;
}
