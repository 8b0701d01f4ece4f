using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Zelq.Server.Tests.Postgres;

/// <summary>
/// The PostgreSQL server of a test run: the one named by ZELQ_TEST_POSTGRES (a connection string to a
/// database the tests may create databases from), or else a throw-away cluster made in a temporary
/// folder on a free loopback port, started on first use and stopped when the test process ends.
/// Each caller gets a fresh database of its own.
/// </summary>
public static class PostgresCluster
{
    public const string Password = "zelq-test-password";

    private static readonly Lazy<Task<string>> Admin = new(StartAsync);

    /// <summary>A connection string to a new, empty database.</summary>
    public static async Task<string> CreateDatabaseAsync()
    {
        var admin = await Admin.Value;
        var name = "zelq_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = true }.ConnectionString;
    }

    private static async Task<string> StartAsync()
    {
        if (Environment.GetEnvironmentVariable("ZELQ_TEST_POSTGRES") is { Length: > 0 } given) return given;
        var (admin, _) = await StartClusterAsync(durable: false, stopWhenGone: Environment.ProcessId);
        return admin;
    }

    /// <summary>
    /// Makes and starts a cluster of its own; returns a connection string to its postgres database and
    /// the action that stops it and removes its folder. <paramref name="durable"/> keeps PostgreSQL's
    /// own durability settings (for measuring); without it commits skip the disk.
    /// </summary>
    /// <remarks>
    /// With <paramref name="stopWhenGone"/>, a watcher of its own session stops the cluster and removes its
    /// folder once that process has ended, however it ends (the test host may be ended without its exit handlers).
    /// </remarks>
    public static async Task<(string Admin, Action Stop)> StartClusterAsync(bool durable, int? stopWhenGone = null)
    {
        var bin = FindBinaries() ?? throw new InvalidOperationException(
            "PostgreSQL cannot be started: no initdb found (install Debian's postgresql package, or set ZELQ_TEST_POSTGRES to a connection string).");
        var folder = Directory.CreateTempSubdirectory("zelq-pg-").FullName;
        var data = Path.Combine(folder, "data");
        var passwordFile = Path.Combine(folder, "password");
        await File.WriteAllTextAsync(passwordFile, Password);
        // initdb refuses to run as root; the cluster then belongs to the postgres user.
        var asUser = Environment.UserName == "root" ? "postgres" : null;
        if (asUser is not null) Run("chown", ["-R", asUser, folder], null, folder);
        Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", "postgres", "-A", "scram-sha-256", "--pwfile", passwordFile, "-E", "UTF8", "--no-sync", "--no-instructions"], asUser, folder);
        var port = FreePort();
        // Speed over durability: a test cluster is thrown away, and the tests open many connections at once.
        var serverOptions = $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=600"
            + (durable ? "" : " -c fsync=off -c synchronous_commit=off -c full_page_writes=off");
        Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-o", serverOptions, "-l", Path.Combine(folder, "log"), "-w", "-t", "60", "start"], asUser, folder);
        if (stopWhenGone is { } pid)
        {
            var pgCtl = Path.Combine(bin, "pg_ctl");
            var stopCommand = asUser is null ? $"'{pgCtl}'" : $"runuser -u {asUser} -- '{pgCtl}'";
            var watcher = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "sh", "-c", $"exec </dev/null >/dev/null 2>&1; while kill -0 {pid}; do sleep 1; done; {stopCommand} -D '{data}' -m immediate -w stop; rm -rf '{folder}'" })
                watcher.ArgumentList.Add(a);
            using var started = Process.Start(watcher) ?? throw new InvalidOperationException("PostgreSQL cannot be started: the cluster's watcher did not run.");
        }
        void Stop()
        {
            try
            {
                Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-m", "immediate", "-w", "stop"], asUser, folder);
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            // The server's last processes may still be removing their files for a moment.
            for (var attempt = 0; attempt < 20 && Directory.Exists(folder); attempt++)
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                    Thread.Sleep(50);
                }
                catch (UnauthorizedAccessException)
                {
                    Thread.Sleep(50);
                }
            }
        }
        var admin = new NpgsqlConnectionStringBuilder
        {
            Host = "127.0.0.1", Port = port, Username = "postgres", Password = Password, Database = "postgres", Pooling = false,
        }.ConnectionString;
        return (admin, Stop);
    }

    private static string? FindBinaries()
    {
        if (Environment.GetEnvironmentVariable("ZELQ_PG_BIN") is { Length: > 0 } bin && File.Exists(Path.Combine(bin, "initdb"))) return bin;
        const string Debian = "/usr/lib/postgresql";
        if (Directory.Exists(Debian))
        {
            var newest = Directory.GetDirectories(Debian)
                .Select(d => (Dir: Path.Combine(d, "bin"), Version: int.TryParse(Path.GetFileName(d), out var v) ? v : 0))
                .Where(d => File.Exists(Path.Combine(d.Dir, "initdb")))
                .OrderByDescending(d => d.Version).FirstOrDefault();
            if (newest.Dir is not null) return newest.Dir;
        }
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl"))) return dir;
        return null;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void Run(string program, IReadOnlyList<string> args, string? asUser, string workingDirectory)
    {
        var start = new ProcessStartInfo(asUser is null ? program : "runuser")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory,
        };
        if (asUser is not null)
        {
            start.ArgumentList.Add("-u");
            start.ArgumentList.Add(asUser);
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(program);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"PostgreSQL cannot be started: {program} did not run.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"PostgreSQL cannot be started: {Path.GetFileName(program)} failed ({process.ExitCode}): {error.Result}{output.Result}");
    }
}
