/*
 * Starts the built game through the dotnet host, collects both output streams while it runs, and
 * ends it by signal or by force. A test either calls the method that runs it to its end, or starts
 * it, works with it and disposes it. The output arrives on other threads, so each text has its own
 * lock; it is complete only once the wait for the exit has returned.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zelq.EndToEnd.Tests.Desktop;

/// <summary>The built game executable, run as its own process with its output collected.</summary>
internal sealed class ZelqProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder error = new();

    private ZelqProcess(Process process)
    {
        this.process = process;
        // Null data marks the end of the stream and is not a line. The handlers are attached
        // before reading begins, so no line is missed.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "zelq.dll");

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static ZelqProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Executable);
        // Passed as a list, so a value with spaces needs no quoting.
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return new ZelqProcess(Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    /// <summary>Runs to its end and returns the exit code with what it printed.</summary>
    public static (int ExitCode, string Output, string Error) Run(IEnumerable<string> args,
        IReadOnlyDictionary<string, string?>? environment = null, double timeoutSeconds = 60)
    {
        // If the wait times out, disposal kills the process before the exception leaves this
        // method.
        using var p = Start(args, environment);
        int code = p.WaitForExit(timeoutSeconds);
        return (code, p.Output, p.Error);
    }

    public string Output { get { lock (output) return output.ToString(); } }
    public string Error { get { lock (error) return error.ToString(); } }
    public bool HasExited => process.HasExited;

    public int WaitForExit(double seconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException($"zelq did not end within {seconds} s.\nstderr:\n{Error}");
        // The timed wait can return while output is still on its way; this overload also waits for
        // the end of both streams.
        process.WaitForExit(); // drains the output readers
        return process.ExitCode;
    }

    /// <summary>Asks the game to end, as a desktop session's logout or a terminal's kill does.</summary>
    public void Terminate()
    {
        // Signal 15 is SIGTERM, which a process can handle and so shut down in order, unlike the
        // kill in Dispose.
        if (kill(process.Id, 15) != 0) throw new InvalidOperationException($"SIGTERM could not be sent to {process.Id}.");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener is closed on return so that the
        // game can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            // Child processes are ended too, so a failed test leaves no window or server running.
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}
