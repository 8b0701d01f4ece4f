/*
 * Collects a server's log entries in one queue for tests to search. Loggers made for different
 * categories all append to their provider's queue, which is concurrent because a server logs from
 * several threads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Zelq.Server.Tests.Hosting;

/// <summary>Keeps every log entry of a server, with its category, level and exception.</summary>
public sealed class LogCapture : ILoggerProvider
{
    public ConcurrentQueue<(string Category, LogLevel Level, string Message, Exception? Exception)> Entries { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The message is formatted during the call, so an entry keeps finished text rather than
        /// the state object.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Entries.Enqueue((category, logLevel, formatter(state, exception), exception));
    }
}
