/*
 * Collects log lines in memory for tests to read back. Loggers from CreateLogger share the
 * factory's list, and that list is also the lock, so lines can be written on one thread while
 * another reads.
 */
using Microsoft.Extensions.Logging;

namespace Zelq.Game.Tests.Online;

/// <summary>Keeps every log line written through the host, with its level.</summary>
public sealed class CapturingLoggerFactory : ILoggerFactory
{
    private readonly List<(LogLevel Level, string Text)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        // Returns a copy, so a caller can enumerate it while logging goes on.
        get { lock (lines) return lines.ToList(); }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public ILogger CreateLogger(string categoryName) => new Logger(this);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    private sealed class Logger(CapturingLoggerFactory owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            // The exception's full text joins the line, so searches of Texts cover it too.
            var text = formatter(state, exception) + (exception is null ? "" : " " + exception);
            lock (owner.lines) owner.lines.Add((logLevel, text));
        }
    }
}
