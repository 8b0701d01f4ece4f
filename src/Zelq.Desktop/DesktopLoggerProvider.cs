using System.Globalization;
using System.Text;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Zelq.Desktop;

/// <summary>
/// Writes log lines to a file in the data directory and to standard error, on a thread of its own so
/// that the game thread never waits for the disk. The file is kept below a size limit by moving it
/// aside to "zelq.log.1" when it grows past it. Critical lines wait until they are written, since the
/// process may end right after them.
/// </summary>
internal sealed class DesktopLoggerProvider : ILoggerProvider
{
    public const long DefaultMaxFileBytes = 10 * 1024 * 1024;
    private const int QueueLength = 16 * 1024;
    private static readonly TimeSpan DrainWait = TimeSpan.FromSeconds(5);

    private readonly string path;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "The console stream belongs to the process, not to this provider.")]
    private readonly TextWriter? console;
    private readonly LogLevel minimum;
    private readonly long maxFileBytes;
    private readonly TimeProvider time;
    private readonly Channel<Entry> queue = Channel.CreateBounded<Entry>(new BoundedChannelOptions(QueueLength)
    {
        SingleReader = true,
        // Nothing waits for room: a line that finds the queue full is counted and dropped.
        FullMode = BoundedChannelFullMode.Wait,
    });
    private readonly Thread writer;
    private StreamWriter file;
    private long fileBytes;
    private long dropped;
    private int disposed;

    public DesktopLoggerProvider(string path, TextWriter? console, LogLevel minimum = LogLevel.Information, long maxFileBytes = DefaultMaxFileBytes, TimeProvider? time = null)
    {
        this.path = path;
        this.console = console;
        this.minimum = minimum;
        this.maxFileBytes = maxFileBytes;
        this.time = time ?? TimeProvider.System;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        file = Open();
        writer = new Thread(WriteAll) { IsBackground = true, Name = "log writer" };
        writer.Start();
    }

    private StreamWriter Open()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        // Counted here rather than read from the stream, which does not see what is still buffered.
        fileBytes = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(false));
    }

    public ILogger CreateLogger(string categoryName) => new Writer(this, categoryName);

    private void Enqueue(LogLevel level, string category, string message, Exception? exception)
    {
        var line = new StringBuilder()
            .Append(time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(' ').Append(Label(level)).Append(' ').Append(category).Append(": ").Append(message);
        if (exception != null) line.AppendLine().Append(exception);
        // Setting it after a timed-out wait, once disposed, is harmless.
        using var done = level >= LogLevel.Critical ? new ManualResetEventSlim() : null;
        if (!queue.Writer.TryWrite(new Entry(line.ToString(), done)))
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        done?.Wait(DrainWait);
    }

    private void WriteAll()
    {
        var reader = queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var entry))
            {
                if (Interlocked.Exchange(ref dropped, 0) is var lost and > 0)
                    WriteLine($"{lost} log lines were dropped: they came faster than the disk took them.");
                WriteLine(entry.Line);
                if (entry.Done is null) continue;
                Flush();
                entry.Done.Set();
            }
            Flush();
        }
    }

    private void Flush()
    {
        try
        {
            file.Flush();
        }
        catch (IOException)
        {
            // A full disk must not take the game down.
        }
    }

    private void WriteLine(string text)
    {
        try
        {
            if (fileBytes > maxFileBytes) Rotate();
            file.WriteLine(text);
            fileBytes += Encoding.UTF8.GetByteCount(text) + Environment.NewLine.Length;
        }
        catch (IOException)
        {
            // A full disk must not take the game down; the console still gets the line.
        }
        console?.WriteLine(text);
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

    /// <summary>Writes what is queued, then closes the file.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        queue.Writer.TryComplete();
        writer.Join(DrainWait);
        file.Dispose();
    }

    private sealed record Entry(string Line, ManualResetEventSlim? Done);

    private sealed class Writer(DesktopLoggerProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= provider.minimum;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            provider.Enqueue(logLevel, category, formatter(state, exception), exception);
        }
    }
}
