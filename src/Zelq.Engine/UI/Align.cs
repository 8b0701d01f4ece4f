namespace Zelq.Engine.UI;

/// <summary>Alignments as the fraction of free space that goes before the content.</summary>
internal static class Align
{
    public static float Fraction(this HorizontalAlignment a) => a switch
    {
        HorizontalAlignment.Center => 0.5f,
        HorizontalAlignment.Right => 1f,
        _ => 0f,
    };

    public static float Fraction(this VerticalAlignment a) => a switch
    {
        VerticalAlignment.Middle => 0.5f,
        VerticalAlignment.Bottom => 1f,
        _ => 0f,
    };
}
