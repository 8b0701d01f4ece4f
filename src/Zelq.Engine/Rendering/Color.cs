/*
 * Holds a colour as four bytes and offers fading, tinting, blending and conversion to and from hex
 * text. Operations return new values. Alpha passes through ToByte when given as a fraction, and
 * Hex is the throwing form of TryParseHex.
 */
using System.Globalization;

namespace Zelq.Engine.Rendering;

/// <summary>An RGBA colour with 8 bits per channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);
    public static readonly Color Red = new(230, 41, 55);
    public static readonly Color Green = new(0, 228, 48);
    public static readonly Color Blue = new(0, 121, 241);
    public static readonly Color Yellow = new(253, 249, 0);
    public static readonly Color Gray = new(130, 130, 130);

    public float Alpha => A / 255f;

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Multiplies the alpha channel, as a parent's fade does.</summary>
    public Color FadeBy(float alpha) => this with { A = ToByte(A / 255f * alpha) };

    /// <summary>
    /// Channel-wise tint in integer arithmetic, rounded down: White leaves a colour unchanged, and
    /// 130 times 130 gives 16900 / 255 = 66.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(
        (byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the results within a byte; t outside 0 to 1 gives one of the end colours.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)Math.Round(a.R + (b.R - a.R) * t), (byte)Math.Round(a.G + (b.G - a.G) * t),
            (byte)Math.Round(a.B + (b.B - a.B) * t), (byte)Math.Round(a.A + (b.A - a.A) * t));
    }

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        var hex = text.StartsWith('#') ? text[1..] : text;
        // Short form doubles each digit, so "F80" becomes "FF8800".
        if (hex.Length == 3)
            hex = string.Concat(hex.Select(c => new string(c, 2)));
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value)) return false;
        // Six digits carry no alpha, so the value moves up one byte and gets an opaque one: FF8800
        // becomes FF8800FF, the same RRGGBBAA layout as eight digits.
        if (hex.Length == 6) value = (value << 8) | 0xFF;
        color = new Color((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public static Color Hex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"Not a colour: '{text}'");

    /// <summary>
    /// Clamping comes before the cast, so 1.5 gives 255 and -1 gives 0; 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float unit) => (byte)Math.Round(Math.Clamp(unit, 0f, 1f) * 255f);

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
