/*
 * Splits marked-up text into styled spans in one left-to-right scan. Parse keeps the open colours
 * on a stack and the open bold tags in a counter, and gathers plain characters until a recognised
 * tag ends the run. TryReadTag decides what counts as a tag; whatever it rejects goes into the
 * text unchanged. Strip joins the text of the same spans, so both agree on what is markup.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.UI;

/// <summary>
/// The markup text views understand: <c>&lt;b&gt;…&lt;/b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>,
/// <c>&lt;color=#RRGGBBAA&gt;</c> or a named colour … <c>&lt;/color&gt;</c> (nestable), and inline
/// icons <c>&lt;sprite index=N&gt;</c> (also <c>&lt;sprite=N&gt;</c>, quoted, or self-closed with "/").
/// Anything else between angle brackets, including malformed tags, stays literal text.
/// </summary>
public static partial class RichText
{
    private static readonly Dictionary<string, Color> namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Hex("#000000"),
        ["white"] = Color.Hex("#FFFFFF"),
        ["red"] = Color.Hex("#FF0000"),
        ["green"] = Color.Hex("#00FF00"),
        ["blue"] = Color.Hex("#0000FF"),
        ["yellow"] = Color.Hex("#FFFF00"),
        ["orange"] = Color.Hex("#FF8000"),
        ["purple"] = Color.Hex("#A020F0"),
        ["cyan"] = Color.Hex("#00FFFF"),
        ["magenta"] = Color.Hex("#FF00FF"),
        ["grey"] = Color.Hex("#808080"),
        ["gray"] = Color.Hex("#808080"),
        ["gold"] = Color.Hex("#FFD700"),
    };

    /// <summary>
    /// Matches the trimmed text between the brackets. The limit of nine digits keeps the index
    /// within an int; a longer number leaves the tag as literal text.
    /// </summary>
    [GeneratedRegex(@"^sprite(?:\s+index\s*=\s*|\s*=\s*)""?(\d{1,9})""?\s*/?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SpriteTag();

    public static IReadOnlyList<RichTextSpan> Parse(string text)
    {
        var spans = new List<RichTextSpan>();
        var pending = new StringBuilder();
        var colors = new Stack<Color>();
        int boldDepth = 0;

        Color? CurrentColor() => colors.Count > 0 ? colors.Peek() : null;

        // Emits the gathered text in the style now in force, so it has to run before a tag changes
        // that style: "a<b>c" gives a plain "a", then a bold "c". An empty run adds no span.
        void Flush()
        {
            if (pending.Length == 0) return;
            spans.Add(new RichTextSpan(pending.ToString(), CurrentColor(), boldDepth > 0));
            pending.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // A missing '>' gives -1, and the first test then stops the slice from getting a
                // negative length. Rejecting a tag consumes just its '<', so in "<<b>" the first
                // bracket stays as text and the second still opens bold.
                if (close > i && TryReadTag(text.AsSpan(i + 1, close - i - 1).Trim().ToString(), out var tag))
                {
                    Flush();
                    switch (tag.Kind)
                    {
                        case TagKind.BoldOpen: boldDepth++; break;
                        // A surplus closing tag changes no style but is still removed from the
                        // text.
                        case TagKind.BoldClose: boldDepth = Math.Max(0, boldDepth - 1); break;
                        case TagKind.ColorOpen: colors.Push(tag.Color); break;
                        case TagKind.ColorClose: if (colors.Count > 0) colors.Pop(); break;
                        case TagKind.Sprite: spans.Add(new RichTextSpan("", CurrentColor(), boldDepth > 0, tag.Sprite)); break;
                    }
                    // Lands on the '>', which the loop's own increment then steps past.
                    i = close;
                    continue;
                }
            }
            pending.Append(text[i]);
        }
        // Tags left open need no closing: the remaining text keeps their style.
        Flush();
        return spans;
    }

    /// <summary>The text without its markup; sprites leave nothing.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var span in Parse(text))
            sb.Append(span.Text);
        return sb.ToString();
    }

    public static bool TryParseColor(string value, out Color color)
    {
        // Spaces go first, then quotes of either kind, so "red" in quotes finds the same entry as
        // the bare name.
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return namedColors.TryGetValue(value, out color);
    }

    private enum TagKind { BoldOpen, BoldClose, ColorOpen, ColorClose, Sprite }

    private readonly record struct Tag(TagKind Kind, Color Color = default, int Sprite = -1);

    private static bool TryReadTag(string body, out Tag tag)
    {
        tag = default;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.BoldOpen); return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.BoldClose); return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.ColorClose); return true; }
        if (body.StartsWith("color", StringComparison.OrdinalIgnoreCase))
        {
            // Requiring '=' after the prefix keeps a word such as "colorful" as text, and an
            // unknown colour fails the same way.
            var rest = body.AsSpan(5).TrimStart();
            if (rest.Length > 0 && rest[0] == '=' && TryParseColor(rest[1..].ToString(), out var color))
            {
                tag = new Tag(TagKind.ColorOpen, color);
                return true;
            }
            return false;
        }
        var sprite = SpriteTag().Match(body);
        // The pattern's \d also accepts digits of other scripts, which this parse refuses, so such
        // a tag stays literal.
        if (sprite.Success && int.TryParse(sprite.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            tag = new Tag(TagKind.Sprite, Sprite: index);
            return true;
        }
        return false;
    }
}
