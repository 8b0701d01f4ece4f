/*
 * Tests the desktop logger against real files in a temporary directory. The first test logs enough
 * to force several rotations and checks thread, size and order; the second reads the file while
 * the provider is still open. Ordinary lines are complete only after the provider is disposed,
 * whereas a critical line must be there at once.
 */
using Microsoft.Extensions.Logging;

namespace Zelq.EndToEnd.Tests.Desktop;

/// <summary>The desktop's log file: written off the logging thread, in order, rotated by size.</summary>
public sealed class DesktopLogTests : IDisposable
{
    private readonly DirectoryInfo directory = Directory.CreateTempSubdirectory("zelq-log-");

    /// <summary>
    /// The logs folder is not created here, so the provider has to make it.
    /// </summary>
    private string LogPath => Path.Combine(directory.FullName, "logs", "zelq.log");

    public void Dispose() => directory.Delete(recursive: true);

    [Fact]
    public void Lines_are_written_in_order_on_the_writer_thread_and_the_file_is_rotated_by_size()
    {
        var console = new ThreadRecordingWriter();
        var provider = new Zelq.Desktop.DesktopLoggerProvider(LogPath, console, maxFileBytes: 4096);
        var log = provider.CreateLogger("Zelq.Tests");
        for (var i = 0; i < 300; i++) log.LogInformation("Line {Number} of the story", i);
        // Disposing writes out what is still queued, so it must come before the files are read.
        provider.Dispose();

        Assert.DoesNotContain(Environment.CurrentManagedThreadId, console.Threads);
        var rotated = File.ReadAllLines(LogPath + ".1");
        var current = File.ReadAllLines(LogPath);
        // A file is rotated only once it has reached 4096 bytes, so it may exceed the limit by its
        // last line; 200 bytes leave room for that.
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 4096, 4096 + 200);
        var numbers = rotated.Concat(current).Select(l => int.Parse(l.Split("Line ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The older rotations are gone; what is kept is the newest lines, in the order they were logged.
        Assert.Equal(Enumerable.Range(300 - numbers.Count, numbers.Count), numbers);
        Assert.EndsWith("info  Zelq.Tests: Line 299 of the story", current[^1]);
    }

    [Fact]
    public void A_critical_line_is_in_the_file_when_the_call_returns()
    {
        using var provider = new Zelq.Desktop.DesktopLoggerProvider(LogPath, null);
        var log = provider.CreateLogger("Zelq.Desktop");
        log.LogCritical(new InvalidOperationException("boom"), "Unhandled error; the game ends");

        // The provider still holds the file open for writing, so the reader must allow shared
        // writing or opening could fail.
        using var reader = new StreamReader(new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var text = reader.ReadToEnd();
        Assert.Contains("fatal Zelq.Desktop: Unhandled error; the game ends", text, StringComparison.Ordinal);
        Assert.Contains("boom", text, StringComparison.Ordinal);
    }

    private sealed class ThreadRecordingWriter : StringWriter
    {
        public HashSet<int> Threads { get; } = [];

        public override void WriteLine(string? value)
        {
            // The writer thread adds to the set, so access is locked; the test reads it only after
            // disposal.
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
            base.WriteLine(value);
        }
    }
}
