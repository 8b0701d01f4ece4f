namespace Zelq.Engine.UI;

/// <summary>What an input field lets the player type.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard = 0,
    /// <summary>Digits, with an optional leading minus.</summary>
    IntegerNumber = 1,
    /// <summary>Digits, an optional leading minus and one decimal point; a typed comma becomes the point.</summary>
    DecimalNumber = 2,
}
