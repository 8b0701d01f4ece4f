/*
 * Breaks styled spans into measured lines, which TextView caches and draws. Build feeds the spans
 * in order to a Builder, which holds back a pending word and pending spaces, because a word may
 * continue across spans and only its full width tells whether it fits. EndWord moves both into the
 * current line, wrapping first when needed, and CommitLine closes that line. Finish comes last: it
 * flushes what is pending, then merges neighbouring pieces of one style into positioned runs.
 */
using System.Globalization;
using System.Text;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.UI;

/// <summary>
/// Rich text broken into lines at one font size: words wrap at spaces, a word wider than the line
/// is broken between characters, and each line is a row of runs in one style (or one sprite).
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// X counts from the line's left edge, before alignment. Text runs carry Sprite -1; sprite runs
    /// carry an empty Text.
    /// </summary>
    internal readonly record struct Run(string Text, Color? Color, bool Bold, int Sprite, float X, float Width, float Height)
    {
        public bool IsSprite => Sprite >= 0;
    }

    internal sealed record Line(IReadOnlyList<Run> Runs, float Width);

    private TextLayout(List<Line> lines, float fontSize, float lineHeight, float lineAdvance)
    {
        Lines = lines;
        FontSize = fontSize;
        LineHeight = lineHeight;
        LineAdvance = lineAdvance;
        Width = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
        // The last line adds its height, not an advance: three lines of height 20 and advance 30
        // give 2 * 30 + 20 = 80.
        Height = lines.Count == 0 ? 0 : (lines.Count - 1) * lineAdvance + lineHeight;
    }

    public IReadOnlyList<Line> Lines { get; }
    public float FontSize { get; }
    public float LineHeight { get; }
    public float LineAdvance { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>
    /// TextView uses this when there are no spans or the font size is not positive; having no
    /// lines, it makes drawing return early.
    /// </summary>
    public static readonly TextLayout Empty = new([], 0, 0, 0);

    private enum Kind { Word, Space, Newline }

    private readonly record struct Piece(Kind Kind, string Text, Color? Color, bool Bold, int Sprite, float Width);

    internal readonly record struct Settings(
        float FontSize, bool Bold, bool Wrap, float MaxWidth, float LineSpacing, float SpriteScale);

    public static TextLayout Build(IReadOnlyList<RichTextSpan> spans, in Settings s, ITextMeasurer measurer, InlineSpriteTable? sprites)
    {
        var builder = new Builder(s, measurer, sprites);
        foreach (var span in spans)
            builder.Add(span);
        return builder.Finish();
    }

    private sealed class Builder(Settings s, ITextMeasurer measurer, InlineSpriteTable? sprites)
    {
        /// <summary>
        /// Absorbs rounding in summed widths, so a word that exactly fills the line does not wrap.
        /// </summary>
        private const float Slack = 0.01f;
        private readonly List<List<Piece>> lines = new();
        private List<Piece> line = new();
        private float lineWidth;
        /// <summary>
        /// Pieces of the word still being read; wordWidth must stay the sum of their widths.
        /// </summary>
        private readonly List<Piece> word = new();
        private float wordWidth;
        /// <summary>
        /// Held back until the next word is placed, since a wrap there drops them.
        /// </summary>
        private readonly List<Piece> spaces = new();
        private float spacesWidth;
        /// <summary>
        /// Set even by a span with empty text, so Finish then yields at least one line.
        /// </summary>
        private bool any;

        /// <summary>
        /// With an infinite limit no width test succeeds, so only newlines end lines.
        /// </summary>
        private float Max => s.Wrap ? s.MaxWidth : float.PositiveInfinity;

        private float Measure(string text, bool bold) =>
            text.Length == 0 ? 0 : measurer.MeasureText(text, s.FontSize, bold ? FontStyle.Bold : FontStyle.Regular).X;

        public void Add(RichTextSpan span)
        {
            any = true;
            bool bold = span.Bold || s.Bold;
            if (span.IsSprite)
            {
                // A sprite joins the pending word, so it wraps together with text touching it.
                // Without a table it is laid out square.
                float aspect = sprites?.Aspect(span.SpriteIndex) ?? 1f;
                word.Add(new Piece(Kind.Word, "", span.Color, bold, span.SpriteIndex, s.FontSize * s.SpriteScale * aspect));
                wordWidth += word[^1].Width;
                return;
            }
            var text = span.Text;
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                // Skipping this makes "\r\n" a single line break.
                if (c == '\r') { i++; continue; }
                if (c == '\n')
                {
                    EndWord();
                    // Spaces before an explicit newline stay and count towards the line's width,
                    // unlike those at a wrap.
                    line.AddRange(spaces);
                    lineWidth += spacesWidth;
                    ClearSpaces();
                    CommitLine();
                    i++;
                    continue;
                }
                int start = i;
                bool isSpace = c == ' ' || c == '\t';
                // Takes the longest stretch of one kind: "ab  c" yields "ab", two spaces, then
                // "c".
                while (i < text.Length && text[i] != '\n' && text[i] != '\r' && (text[i] == ' ' || text[i] == '\t') == isSpace)
                    i++;
                var part = text[start..i];
                if (isSpace)
                {
                    EndWord();
                    var piece = new Piece(Kind.Space, part, span.Color, bold, -1, Measure(part, bold));
                    spaces.Add(piece);
                    spacesWidth += piece.Width;
                }
                else
                {
                    var piece = new Piece(Kind.Word, part, span.Color, bold, -1, Measure(part, bold));
                    word.Add(piece);
                    wordWidth += piece.Width;
                }
            }
        }

        private void ClearSpaces()
        {
            spaces.Clear();
            spacesWidth = 0;
        }

        private void EndWord()
        {
            if (word.Count == 0) return;
            // With a limit of 100, a line of 60, spaces of 5 and a word of 40 make 105 and wrap; a
            // word of 35 stays. The count test avoids an empty line before an overlong first word.
            if (line.Count > 0 && lineWidth + spacesWidth + wordWidth > Max + Slack)
            {
                // Wrap: the spaces at the break disappear.
                ClearSpaces();
                CommitLine();
            }
            line.AddRange(spaces);
            lineWidth += spacesWidth;
            ClearSpaces();
            // Holds only when the line has nothing but leading spaces, so wrapping again could not
            // help.
            if (lineWidth + wordWidth > Max + Slack)
                PlaceBroken();
            else
            {
                line.AddRange(word);
                lineWidth += wordWidth;
            }
            word.Clear();
            wordWidth = 0;
        }

        /// <summary>Places a word too wide for a line, breaking it between characters.</summary>
        private void PlaceBroken()
        {
            foreach (var piece in word)
            {
                // A sprite cannot be split: it moves to a new line if the current one has content,
                // and overflows if still too wide.
                if (piece.Sprite >= 0 || lineWidth + piece.Width <= Max + Slack)
                {
                    if (line.Count > 0 && lineWidth + piece.Width > Max + Slack) CommitLine();
                    line.Add(piece);
                    lineWidth += piece.Width;
                    continue;
                }
                var rest = piece.Text;
                while (rest.Length > 0)
                {
                    int take = FittingPrefix(rest, piece.Bold, Max - lineWidth);
                    if (take == 0)
                    {
                        // The retry gets a fresh line's full width. On an empty line, taking
                        // nothing would loop forever, so one text element is forced in.
                        if (line.Count > 0) { CommitLine(); continue; }
                        take = StringInfo.GetNextTextElementLength(rest); // at least one character per line
                    }
                    var part = rest[..take];
                    var fitted = piece with { Text = part, Width = Measure(part, piece.Bold) };
                    line.Add(fitted);
                    lineWidth += fitted.Width;
                    rest = rest[take..];
                    // The last fragment's line stays open for what follows: eight characters of
                    // width 10 at a limit of 50 leave five committed and three on the open line.
                    if (rest.Length > 0) CommitLine();
                }
            }
        }

        /// <summary>
        /// Measures ever longer prefixes whole and returns the last end index that fits, or 0.
        /// Stepping by text element keeps surrogate pairs and combining marks together.
        /// </summary>
        private int FittingPrefix(string text, bool bold, float room)
        {
            int fit = 0;
            var e = StringInfo.GetTextElementEnumerator(text);
            while (e.MoveNext())
            {
                int end = e.ElementIndex + ((string)e.Current).Length;
                if (Measure(text[..end], bold) > room + Slack) break;
                fit = end;
            }
            return fit;
        }

        private void CommitLine()
        {
            lines.Add(line);
            // The stored line is this same list, so clearing it instead would empty the committed
            // line.
            line = new List<Piece>();
            lineWidth = 0;
        }

        public TextLayout Finish()
        {
            EndWord();
            line.AddRange(spaces);
            ClearSpaces();
            if (any) CommitLine(); // a final newline leaves an empty last line, as an editor shows it
            var style = s.Bold ? FontStyle.Bold : FontStyle.Regular;
            // One height serves the whole layout, so bold runs or large sprites do not change the
            // line spacing.
            float lineHeight = measurer.LineHeight(s.FontSize, style);
            var result = new List<Line>(lines.Count);
            foreach (var pieces in lines)
                result.Add(MergeRuns(pieces));
            return new TextLayout(result, s.FontSize, lineHeight, lineHeight * s.LineSpacing);
        }

        /// <summary>
        /// Joined text is measured again as one string, so a run's width may differ from the sum of
        /// piece widths that decided the wrapping.
        /// </summary>
        private Line MergeRuns(List<Piece> pieces)
        {
            var runs = new List<Run>();
            float x = 0;
            var text = new StringBuilder();
            Piece? first = null;

            void FlushText()
            {
                if (first is not Piece f || text.Length == 0) { first = null; text.Clear(); return; }
                var str = text.ToString();
                var size = measurer.MeasureText(str, s.FontSize, f.Bold ? FontStyle.Bold : FontStyle.Regular);
                runs.Add(new Run(str, f.Color, f.Bold, -1, x, size.X, size.Y));
                x += size.X;
                text.Clear();
                first = null;
            }

            foreach (var p in pieces)
            {
                if (p.Sprite >= 0)
                {
                    // Pending text goes first because placing it advances x to where the sprite
                    // starts.
                    FlushText();
                    runs.Add(new Run("", p.Color, p.Bold, p.Sprite, x, p.Width, s.FontSize * s.SpriteScale));
                    x += p.Width;
                    continue;
                }
                // Spaces carry a style too, so a space in another colour also starts a new run.
                if (first is Piece f && (f.Color != p.Color || f.Bold != p.Bold)) FlushText();
                first ??= p;
                text.Append(p.Text);
            }
            FlushText();
            return new Line(runs, x);
        }
    }
}
