using Microsoft.Extensions.Logging;
using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Zelq.Engine;
using Zelq.Engine.Routines;

namespace Zelq.Game.Localization;

/// <summary>
/// Reads the game's data sheets, packed or as plain comma-separated text, and keeps every loaded sheet
/// in a cache for the rest of the run.
/// </summary>
public static partial class CSVLoader
{
    private static ILogger Logger => Log.For(typeof(CSVLoader));

    /// <summary>A line feed followed by an even number of quotes up to the end: line feeds inside quoted cells stay.</summary>
    public const string LineSplitRegex = "(?s)(?=(?:(?:[^\"]*?\"){2})*?[^\"]*?$)\n";

    /// <summary>A comma followed by an even number of quotes: commas inside quoted cells stay.</summary>
    public const string FieldSplitRegex = ",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))";

    public static readonly char[] TrimChars = ['"', '[', ']', '\\'];

    public const char EntrySeparator = '\u2551';
    public const char LineSeparator = '\u2588';

    /// <summary>In the packed form: the same value as this column in the row above.</summary>
    public const string RepeatString = "\u2248";

    /// <summary>What is appended to a sheet's path to name its packed form.</summary>
    public const string PackedSuffix = "Binary";

    private static readonly string[] PackedExtensions = [".bytes", ".txt"];
    private static readonly string[] PlainExtensions = [".csv", ".txt"];

    [GeneratedRegex(LineSplitRegex)]
    private static partial Regex LineSplitter();

    [GeneratedRegex(FieldSplitRegex)]
    private static partial Regex FieldSplitter();

    private static CsvLoaderState State => HostLocal<CsvLoaderState>.Value;

    /// <summary>The sheets loaded so far, by sheet path.</summary>
    public static IReadOnlyDictionary<string, List<CSVData>> loadedCsv => State.loadedCsv;

    /// <summary>The folder that holds the shipped resources ("Data/Localization" lives under it).</summary>
    public static string ContentRoot
    {
        get => State.contentRoot;
        set => State.contentRoot = Path.GetFullPath(value);
    }

    /// <summary>The cached sheet of <paramref name="path"/>, or null when it has not been loaded.</summary>
    public static List<CSVData>? GetCsvSheet(string path) =>
        State.loadedCsv.TryGetValue(path, out var sheet) ? sheet : null;

    /// <summary>
    /// Loads one sheet (from the cache, its packed form, or plain text, in that order) and hands the rows
    /// to <paramref name="onLoaded"/>. A missing sheet gives an empty list that is not cached, so a later
    /// load tries again; an unreadable packed sheet gives null.
    /// </summary>
    public static IEnumerator LoadMultipleAsync(string path, Action<List<CSVData>?> onLoaded)
    {
        var state = State;
        if (state.loadedCsv.TryGetValue(path, out var cached))
        {
            onLoaded(cached);
            yield break;
        }

        var packedFile = FindResource(path + PackedSuffix, PackedExtensions);
        if (packedFile != null)
        {
            var read = File.ReadAllTextAsync(packedFile, Encoding.UTF8);
            yield return new WaitForTask(read);
            if (!read.IsCompletedSuccessfully)
            {
                Logger.LogError("The packed sheet '{PackedFile}' could not be read: {Reason}", packedFile, read.Exception?.GetBaseException().Message);
                onLoaded(null);
                yield break;
            }
            var records = LoadFromBinary(read.Result);
            onLoaded(records);
            state.loadedCsv[path] = records;
            yield break;
        }

        var plainFile = File.Exists(path) ? path : FindResource(path, PlainExtensions);
        if (plainFile == null)
        {
            Logger.LogWarning("The data sheet '{Path}' was not found under '{ContentRoot}'.", path, state.contentRoot);
            onLoaded(new List<CSVData>());
            yield break;
        }
        var readPlain = File.ReadAllTextAsync(plainFile, Encoding.UTF8);
        yield return new WaitForTask(readPlain);
        if (!readPlain.IsCompletedSuccessfully)
        {
            Logger.LogError("The data sheet '{PlainFile}' could not be read: {Reason}", plainFile, readPlain.Exception?.GetBaseException().Message);
            onLoaded(new List<CSVData>());
            yield break;
        }
        var rows = LoadFromText(readPlain.Result);
        state.loadedCsv[path] = rows;
        onLoaded(rows);
    }

    /// <summary>Loads the packed form of a sheet at once; null when there is none or it cannot be read.</summary>
    public static List<CSVData>? HardLoadCSV(string path)
    {
        var file = FindResource(path + PackedSuffix, PackedExtensions);
        if (file == null) return null;
        try
        {
            return LoadFromBinary(File.ReadAllText(file, Encoding.UTF8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("The packed sheet '{File}' could not be read: {Reason}", file, e.Message);
            return null;
        }
    }

    /// <summary>Parses plain comma-separated text; the first line holds the headers.</summary>
    public static List<CSVData> LoadFromText(string text)
    {
        var list = new List<CSVData>();
        var lines = LineSplitter().Split(text.Replace("\r", ""));
        if (lines.Length < 2) return list;

        // Headers are taken as written; only cell values are trimmed.
        var headers = FieldSplitter().Split(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = FieldSplitter().Split(lines[i]);
            if (cells.Length == 0 || cells[0].Length == 0) continue;
            var record = new CSVData();
            int count = Math.Min(headers.Length, cells.Length);
            for (int j = 0; j < count; j++)
                record.Set(headers[j], cells[j].Trim(TrimChars));
            list.Add(record);
        }
        return list;
    }

    /// <summary>Parses the packed form: cells end with U+2551, lines with U+2588, "≈" repeats the row above.</summary>
    public static List<CSVData> LoadFromBinary(string text)
    {
        var list = new List<CSVData>();
        var lines = text.Split(LineSeparator);
        var headers = lines[0].Split(EntrySeparator);
        CSVData? previous = null;
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var cells = lines[i].Split(EntrySeparator);
            var record = new CSVData();
            for (int j = 0; j < headers.Length && j < cells.Length; j++)
            {
                var header = headers[j];
                if (header.Length == 0) continue;
                var value = cells[j];
                if (value == RepeatString && previous?.GetData(header) is { } above)
                    value = above;
                record.Set(header, value);
            }
            list.Add(record);
            previous = record;
        }
        return list;
    }

    private static string? FindResource(string name, string[] extensions)
    {
        var root = State.contentRoot;
        foreach (var ext in extensions)
        {
            var file = Path.Combine(root, name + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }
}
