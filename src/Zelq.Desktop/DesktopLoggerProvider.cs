using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Zelq.Desktop;

/// <summary>
/// Writes log lines to a file in the data directory and to standard error. The file is kept below
/// a size limit by moving it aside to "zelq.log.1" when it grows past it.
/// </summary>
internal sealed class DesktopLoggerProvider : ILoggerProvider
{
    public const long MaxFileBytes = 10 * 1024 * 1024;

    private readonly object gate = new();
    private readonly string path;
    private readonly TextWriter? console;
    private readonly LogLevel minimum;
    private StreamWriter file;

    public DesktopLoggerProvider(string path, TextWriter? console, LogLevel minimum = LogLevel.Information)
    {
        this.path = path;
        this.console = console;
        this.minimum = minimum;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        file = Open();
    }

    private StreamWriter Open() =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };

    public ILogger CreateLogger(string categoryName) => new Writer(this, categoryName);

    private void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var line = new StringBuilder()
            .Append(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(' ').Append(Label(level)).Append(' ').Append(category).Append(": ").Append(message);
        if (exception != null) line.AppendLine().Append(exception);
        var text = line.ToString();
        lock (gate)
        {
            try
            {
                if (file.BaseStream.Length > MaxFileBytes) Rotate();
                file.WriteLine(text);
            }
            catch (IOException)
            {
                // A full disk must not take the game down; the console still gets the line.
            }
            console?.WriteLine(text);
        }
    }

    private void Rotate()
    {
        file.Dispose();
        File.Move(path, path + ".1", overwrite: true);
        file = Open();
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Information => "info ",
        LogLevel.Warning => "warn ",
        LogLevel.Error => "error",
        _ => "fatal",
    };

    public void Dispose()
    {
        lock (gate) file.Dispose();
    }

    private sealed class Writer(DesktopLoggerProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= provider.minimum;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            provider.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
