/*
 * Turns one text line into a typed command record, or into null plus an error message for the
 * caller to send back. Parse cuts the command name off at the first space and treats the rest as
 * one argument, so a path keeps its inner spaces. Where numbers follow a path, SplitTrailing takes
 * words from the right and TryNumber checks them. Nothing is executed here and no state is kept,
 * so calls do not affect each other.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zelq.Engine.Input;

namespace Zelq.Engine.Automation;

/// <summary>One request line of the automation protocol, parsed. Paths may contain spaces: numbers are taken from the end of the line.</summary>
public abstract record AutomationCommand
{
    public const double DefaultWaitSeconds = 10;
    public const int MaxWaitFrames = 100_000;

    public sealed record Auth(string Token) : AutomationCommand;
    public sealed record Tree : AutomationCommand;
    public sealed record Find(string Path) : AutomationCommand;
    public sealed record Click(string Path) : AutomationCommand;
    public sealed record Drag(string Path, Vector2 Delta) : AutomationCommand;
    public sealed record Type(string Text) : AutomationCommand;
    public sealed record KeyPress(Key Key) : AutomationCommand;
    public sealed record Screenshot(string File) : AutomationCommand;
    public sealed record WaitFrames(int Count) : AutomationCommand;
    public sealed record WaitFor(string Path, double Seconds) : AutomationCommand;
    public sealed record Quit : AutomationCommand;

    public static readonly string Usage =
        "commands: tree | find PATH | click PATH | drag PATH DX DY | type TEXT | key NAME | " +
        "screenshot FILE.png | wait-frames N | wait-for PATH [SECONDS] | quit";

    /// <summary>Parses a request line; on failure <paramref name="error"/> says why.</summary>
    public static AutomationCommand? Parse(string line, out string? error)
    {
        // Each failing branch sets error and returns null, while success leaves error null, so
        // callers can test either one.
        error = null;
        // The server's reader splits on '\n' alone, so a '\r' from a CRLF client is still here and
        // would otherwise stick to a bare command name.
        line = line.TrimEnd('\r', '\n').TrimStart();
        int space = line.IndexOf(' ');
        // Lower-casing makes command names case-insensitive; the argument keeps its case.
        string name = (space < 0 ? line : line[..space]).Trim().ToLowerInvariant();
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();

        switch (name)
        {
            case "auth":
                return NeedArgument(rest, "auth TOKEN", ref error) ? new Auth(rest) : null;
            case "tree":
                return new Tree();
            case "find":
                return NeedArgument(rest, "find PATH", ref error) ? new Find(rest) : null;
            case "click":
                return NeedArgument(rest, "click PATH", ref error) ? new Click(rest) : null;
            case "drag":
            {
                var (path, numbers) = SplitTrailing(rest, 2);
                // Checking the path first also covers too few words, for which SplitTrailing
                // returns an empty head. "drag Menu/My Item 10 -5" gives path "Menu/My Item", DX
                // 10 and DY -5.
                if (path.Length == 0 || !TryNumber(numbers[0], out var dx) || !TryNumber(numbers[1], out var dy))
                {
                    error = "usage: drag PATH DX DY (canvas units)";
                    return null;
                }
                return new Drag(path, new Vector2((float)dx, (float)dy));
            }
            case "type":
            {
                if (rest.Length == 0) { error = "usage: type TEXT (or a JSON string)"; return null; }
                // Plain text has lost its outer spaces by now, so the quoted form is how to type
                // those, or escapes such as \n. A single quote character alone is too short to
                // match and is typed as it is.
                if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"')
                {
                    try { rest = JsonSerializer.Deserialize<string>(rest) ?? ""; }
                    catch (JsonException) { error = "type: the quoted text is not a valid JSON string"; return null; }
                }
                return new Type(rest);
            }
            case "key":
                // Enum.TryParse also accepts numbers in text form, so "5" could pass as a key; the
                // int.TryParse test leaves only names.
                if (Enum.TryParse<Key>(rest, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key)
                    && !int.TryParse(rest, out _))
                    return new KeyPress(key);
                error = "usage: key NAME, one of " + string.Join(", ", Enum.GetNames<Key>().Where(k => k != nameof(Key.None)));
                return null;
            case "screenshot":
                if (!NeedArgument(rest, "screenshot FILE.png", ref error)) return null;
                if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    error = "screenshot: the file name must end in .png";
                    return null;
                }
                return new Screenshot(rest);
            case "wait-frames":
                // NumberStyles.None allows digits only, so a sign, an inner space or a value too
                // big for int fails here. Both 0 and MaxWaitFrames are accepted.
                if (int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames <= MaxWaitFrames)
                    return new WaitFrames(frames);
                error = $"usage: wait-frames N (0 to {MaxWaitFrames})";
                return null;
            case "wait-for":
            {
                if (!NeedArgument(rest, "wait-for PATH [SECONDS]", ref error)) return null;
                var (path, last) = SplitTrailing(rest, 1);
                // A last word that is a number counts as SECONDS: "wait-for Menu/Level 3" waits 3
                // seconds for "Menu/Level". To wait for a path that itself ends in a number, give
                // the seconds too, as in "wait-for Menu/Level 3 10".
                if (path.Length > 0 && TryNumber(last[0], out var seconds))
                {
                    if (seconds < 0) { error = "wait-for: SECONDS cannot be negative"; return null; }
                    return new WaitFor(path, seconds);
                }
                // With one word, or a last word that is not a finite number, the whole argument is
                // the path.
                return new WaitFor(rest, DefaultWaitSeconds);
            }
            case "quit":
                return new Quit();
            default:
                error = name.Length == 0 ? "empty command; " + Usage : $"unknown command '{name}'; " + Usage;
                return null;
        }
    }

    /// <summary>Splits the last <paramref name="count"/> space-separated words off the end of <paramref name="text"/>.</summary>
    private static (string Head, string[] Tail) SplitTrailing(string text, int count)
    {
        var tail = new string[count];
        string head = text.TrimEnd();
        for (int i = count - 1; i >= 0; i--)
        {
            int space = head.LastIndexOf(' ');
            // Slots not filled yet are null; they become empty strings so that the caller can
            // index and parse the tail without null checks.
            if (space < 0) return ("", tail.Select(t => t ?? "").ToArray()); // too few words
            tail[i] = head[(space + 1)..];
            head = head[..space].TrimEnd();
        }
        return (head, tail);
    }

    private static bool NeedArgument(string rest, string usage, ref string? error)
    {
        if (rest.Length > 0) return true;
        error = "usage: " + usage;
        return false;
    }

    /// <summary>
    /// The invariant culture reads "1.5" alike on every machine. The finite check turns away NaN
    /// and infinity, which double.TryParse accepts.
    /// </summary>
    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
