using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Zelq.Server;
using Zelq.Server.Storage;

namespace Zelq.Benchmarks.Server;

/// <summary>
/// Load on loopback against the real server (in this process, on a temporary SQLite file), driven by
/// wrk so that the load tool is not what limits the figures: a plaintext baseline, the current-events
/// read and saturated ticket purchases, then purchases offered open loop at a steady rate (sent on a
/// schedule from a client process of its own, each timed from when it was due, so a slow answer cannot
/// hide the ones behind it).
/// After every purchase run the database is checked: each coin spent on a ticket has its ticket, no
/// purchase is stored twice, no balance is off its ledger.
/// Usage: server-load [--seconds N] [--connections N] [--threads N] [--rate N] [--wrk PATH]
/// </summary>
public static partial class ServerLoadBenchmark
{
    private const string GameApiKey = "1dce1809-162b-4d08-968d-ac9d7eb2a6ec";
    private const string ClientToken = "2b94816819adf7ce9ccc32bb6bfd1409b867fae96603aef96cbdc447a17a4c30";
    private const int Players = 256;

    public static async Task<int> RunAsync(string[] args)
    {
        // The server's own executable runs with the server garbage collector (the web SDK's default);
        // this tool is a console program, so it runs itself once more that way rather than measure
        // the server under another collector.
        if (!System.Runtime.GCSettings.IsServerGC && Environment.GetEnvironmentVariable("DOTNET_gcServer") is null)
        {
            var again = Self(["server-load", .. args]);
            again.Environment["DOTNET_gcServer"] = "1";
            using var child = Process.Start(again)!;
            await child.WaitForExitAsync();
            return child.ExitCode;
        }
        double seconds = 10;
        int connections = 256, threads = 8, rate = 5000;
        string wrk = "wrk";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--connections" && i + 1 < args.Length) connections = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--threads" && i + 1 < args.Length) threads = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--rate" && i + 1 < args.Length) rate = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--wrk" && i + 1 < args.Length) wrk = args[++i];
            else throw new ArgumentException("usage: server-load [--seconds N] [--connections N] [--threads N] [--rate N] [--wrk PATH]");
        }

        var directory = Directory.CreateTempSubdirectory("zelq-load-");
        var db = Path.Combine(directory.FullName, "load.db");
        try
        {
            // The standard profile keeps registration open for a day, so no purchase meets a closing window.
            await using var server = await ZelqServer.StartAsync(new ZelqServerOptions
            {
                StoragePath = db,
                ScheduleProfile = "standard",
                Settings = new Dictionary<string, string?> { ["Diagnostics:PlaintextEndpoint"] = "true", ["Players:StartingCoins"] = "1000000000" },
            });
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
            using var http = new HttpClient(handler) { BaseAddress = new Uri(server.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
            foreach (var (name, value) in CommonHeaders) http.DefaultRequestHeaders.Add(name, value);

            using var read = new HttpRequestMessage(HttpMethod.Get, "/event/v1/events");
            read.Headers.Add(ReaderHeader.Name, ReaderHeader.Value);
            var events = JsonNode.Parse(await (await http.SendAsync(read)).EnsureSuccessStatusCode().Content.ReadAsStringAsync())!.AsArray();
            var daily = events.First(e => e!["type"]!.GetValue<string>() == "zelqDailyLottery")!["id"]!.GetValue<string>();
            var weekly = events.First(e => e!["type"]!.GetValue<string>() == "zelqWeeklyLottery")!["id"]!.GetValue<string>();
            var sessions = new string[Players];
            for (var i = 0; i < Players; i++)
            {
                var login = await http.PostAsJsonAsync("/hosted/v1/client/login-custom-id", new { customId = "load_" + i, createAccount = true, installSecret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)) });
                sessions[i] = (await login.Content.ReadFromJsonAsync<JsonNode>())!["sessionTicket"]!.GetValue<string>();
                using var setUp = Purchase(sessions[i], """{"functionName":"SetupNewPlayerFunction","functionParameter":{"skipCoins":"no"}}""");
                using var answer = await http.SendAsync(setUp);
                answer.EnsureSuccessStatusCode();
            }
            var sessionFile = Path.Combine(directory.FullName, "sessions.txt");
            await File.WriteAllLinesAsync(sessionFile, sessions);
            var script = Path.Combine(directory.FullName, "purchase.lua");
            await File.WriteAllTextAsync(script, PurchaseScript);

            Console.WriteLine($"server {server.BaseUrl} (server GC {System.Runtime.GCSettings.IsServerGC}); wrk {threads} threads, {connections} connections, {seconds:0} s a run; load {Load()}");
            var headers = CommonHeaders.SelectMany(h => new[] { "-H", $"{h.Name}: {h.Value}" }).ToArray();
            // Three rounds of the two reads in turn, a third of the time each: on a shared machine a burst
            // of other work then falls on both sides of the ratio rather than on one.
            var plain = new List<double>();
            var reads = new List<double>();
            for (var round = 1; round <= 3; round++)
            {
                plain.Add((await WrkAsync(wrk, $"plaintext baseline {round}", threads, connections, seconds / 3, server.BaseUrl + "/plaintext", [])).PerSecond);
                reads.Add((await WrkAsync(wrk, $"current-events read {round}", threads, connections, seconds / 3, server.BaseUrl + "/event/v1/events",
                    [.. headers, "-H", $"{ReaderHeader.Name}: {ReaderHeader.Value}"])).PerSecond);
            }
            double Median(List<double> x) => x.Order().ElementAt(x.Count / 2);
            Console.WriteLine($"plaintext {Median(plain):0}/s, event reads {Median(reads):0}/s (medians of the rounds); event reads / plaintext = {Median(reads) / Median(plain):0.00}");

            var walPeak = new WalWatch(db + "-wal");
            using var writer = new WriterWatch();
            var saturatedGc = new CollectorWatch();
            var saturated = await WrkAsync(wrk, "purchases, saturated", threads, connections, seconds, server.BaseUrl + "/hosted/v1/client/execute-function",
                [.. headers, "-s", script, "--", sessionFile, daily, weekly]);
            long warmAndRun = saturated.WarmUpAccepted + saturated.Accepted;
            // wrk does not count what is still on the way when a run stops: up to a request per connection and run.
            Verify(db, warmAndRun, warmAndRun + 2 * connections);
            writer.Report();
            Console.WriteLine("  server " + saturatedGc.Report());

            long before = CountDailyTickets(db);
            var gc = new CollectorWatch();
            var open = await OpenLoopInClientAsync(server.BaseUrl, sessionFile, daily, weekly, rate, seconds);
            Console.WriteLine($"{"purchases, open loop",-22} {open.Accepted / seconds,10:0} ok/s offered {rate}/s   p50 {open.P50,6:0.00} ms   p99 {open.P99,6:0.00} ms   " +
                $"max {open.Max,6:0.00} ms   ({open.Accepted} ok, {open.Failed} refused; sent from a process of its own); load {Load()}");
            Verify(db, before + open.WarmUpAccepted + open.Accepted, before + open.WarmUpAccepted + open.Accepted);
            writer.Report();
            Console.WriteLine("  server " + gc.Report());
            Console.WriteLine($"write-ahead log: at most {walPeak.StopAndPeak() / 1048576.0:0.0} MiB during the purchase runs; load {Load()}");
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { directory.Delete(recursive: true); } catch (IOException) { }
        }
        // A failed check of the store set it.
        return Environment.ExitCode;
    }

    private static readonly (string Name, string Value)[] CommonHeaders =
        [("X-Api-Key", GameApiKey), ("X-Client-Token", ClientToken)];

    // The events read wants a user id; purchases act for their session's player and send none.
    private static readonly (string Name, string Value) ReaderHeader = ("X-User-Id", "load-0");

    private static string Load() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]);

    private static HttpRequestMessage Purchase(string session, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/hosted/v1/client/execute-function") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Authorization", session);
        return request;
    }

    /// <summary>Six distinct numbers picked by <paramref name="x"/>: a player buys the same numbers once per draw.</summary>
    private static int[] Numbers(long x)
    {
        var pool = Enumerable.Range(1, 49).ToArray();
        for (int j = 0; j < 6; j++)
        {
            int span = 49 - j;
            int k = j + (int)(x % span);
            (pool[j], pool[k]) = (pool[k], pool[j]);
            x /= span;
        }
        return pool[..6];
    }

    private static string PurchaseBody(long pick, string daily, string weekly, string registration) =>
        "{\"functionName\":\"SubmitTicketFunction\",\"functionParameter\":{\"numbers\":[" +
        string.Join(",", Numbers(pick)) + "],\"lotteryId\":\"" + daily + "\",\"registrationId\":\"" + registration +
        "\",\"weeklyLotteryId\":\"" + weekly + "\",\"weeklyRegistrationId\":\"w" + registration + "\"}}";

    // Each wrk thread runs this in a state of its own: purchases spread over the players, with
    // registration ids no other request uses.
    private const string PurchaseScript = """
        local nextThread = 0
        function setup(thread)
          thread:set("threadId", nextThread)
          nextThread = nextThread + 1
        end

        local sessions = {}
        local daily, weekly
        local counter = 0
        local run
        function init(args)
          for line in io.lines(args[1]) do sessions[#sessions + 1] = line end
          daily, weekly, run = args[2], args[3], args[4]
        end

        -- A player buys the same numbers once per draw: the request's number picks its six.
        local function numbers(x)
          local pool = {}
          for i = 1, 49 do pool[i] = i end
          for j = 1, 6 do
            local span = 50 - j
            local k = j + x % span
            pool[j], pool[k] = pool[k], pool[j]
            x = math.floor(x / span)
          end
          return pool
        end

        function request()
          counter = counter + 1
          local session = sessions[(counter * 7 + threadId) % #sessions + 1]
          local n = numbers(tonumber(run) * 100000000 + threadId * 1000003 + counter)
          local registration = run .. "-" .. threadId .. "-" .. counter
          local body = string.format('{"functionName":"SubmitTicketFunction","functionParameter":{"numbers":[%d,%d,%d,%d,%d,%d],"lotteryId":"%s","registrationId":"%s","weeklyLotteryId":"%s","weeklyRegistrationId":"w%s"}}',
            n[1], n[2], n[3], n[4], n[5], n[6], daily, registration, weekly, registration)
          return wrk.format("POST", nil, { ["Content-Type"] = "application/json", ["X-Authorization"] = session }, body)
        end

        -- The first refusals of each thread are shown, so that a refused run says why.
        local shown = 0
        function response(status, headers, body)
          if status ~= 200 and shown < 2 then
            shown = shown + 1
            io.write("refused ", status, ": ", string.sub(body, 1, 300), "\n")
          end
        end
        """;

    private sealed record WrkResult(double PerSecond, long Accepted, long WarmUpAccepted, string P50, string P99);

    [GeneratedRegex(@"Requests/sec:\s+([\d.]+)")] private static partial Regex RateLine();
    [GeneratedRegex(@"(\d+) requests in")] private static partial Regex CountLine();
    [GeneratedRegex(@"Non-2xx or 3xx responses: (\d+)")] private static partial Regex RefusedLine();
    [GeneratedRegex(@"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)")] private static partial Regex ErrorsLine();
    [GeneratedRegex(@"^\s+(50|99)%\s+(\S+)", RegexOptions.Multiline)] private static partial Regex PercentileLine();

    /// <summary>One wrk run (after a short warm-up run); the rate counts accepted (2xx) answers only.</summary>
    private static async Task<WrkResult> WrkAsync(string wrk, string name, int threads, int connections, double seconds, string url, string[] extra)
    {
        // A scripted run gets a run number of its own, so that no registration of the warm-up comes again.
        string[] Tagged(int run) => extra.Contains("-s") ? [.. extra, run.ToString(CultureInfo.InvariantCulture)] : extra;
        var warmUp = await RunWrkAsync(wrk, threads, connections, Math.Min(2, seconds / 4), url, Tagged(1));
        var output = await RunWrkAsync(wrk, threads, connections, seconds, url, Tagged(2));
        static long Accepted(string o) => long.Parse(CountLine().Match(o).Groups[1].Value, CultureInfo.InvariantCulture) -
            (RefusedLine().Match(o) is { Success: true } m ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0);
        long total = long.Parse(CountLine().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        long refused = total - Accepted(output);
        double elapsed = double.Parse(RateLine().Match(output).Groups[1].Value, CultureInfo.InvariantCulture) is var r && r > 0 ? total / r : seconds;
        var percentiles = PercentileLine().Matches(output).ToDictionary(p => p.Groups[1].Value, p => p.Groups[2].Value);
        var result = new WrkResult((total - refused) / elapsed, total - refused, Accepted(warmUp), percentiles.GetValueOrDefault("50", "?"), percentiles.GetValueOrDefault("99", "?"));
        string errors = ErrorsLine().Match(output) is { Success: true } e ? $", socket errors {e.Groups[1].Value}/{e.Groups[2].Value}/{e.Groups[3].Value}/{e.Groups[4].Value}" : "";
        foreach (var line in output.Split('\n').Where(l => l.StartsWith("refused ", StringComparison.Ordinal)).Distinct().Take(4))
            Console.WriteLine("  " + line);
        Console.WriteLine($"{name,-22} {result.PerSecond,10:0} ok/s   p50 {result.P50,8}   p99 {result.P99,8}   ({total - refused} ok, {refused} refused{errors}); load {Load()}");
        return result;
    }

    private static async Task<string> RunWrkAsync(string wrk, int threads, int connections, double seconds, string url, string[] extra)
    {
        var start = new ProcessStartInfo(wrk) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-t", threads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                     "-d", $"{Math.Max(1, (int)Math.Round(seconds))}s", "--latency", url }.Concat(extra))
            start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException($"'{wrk}' could not be started: install wrk (apt-get install wrk) or pass --wrk PATH");
        }
        using (process)
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            if (process.ExitCode != 0) throw new InvalidOperationException($"wrk failed ({process.ExitCode}): {await stderr}");
            return await stdout;
        }
    }

    private sealed record OpenLoopResult(long Accepted, long Failed, double P50, double P99, double Max, long WarmUpAccepted = 0);

    /// <summary>This tool started again with <paramref name="args"/>, whether it runs as its own executable or through the dotnet host.</summary>
    private static ProcessStartInfo Self(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(ServerLoadBenchmark).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    [GeneratedRegex(@"^open loop: (\d+) ok, (\d+) refused, p50 ([\d.]+), p99 ([\d.]+), max ([\d.]+), warm-up (\d+) ok$", RegexOptions.Multiline)] private static partial Regex OpenLoopLine();

    /// <summary>
    /// The open loop, sent from a process of its own under the workstation collector: the client's
    /// collections and threads then do not share the server's, and what it times is the server's answer.
    /// </summary>
    private static async Task<OpenLoopResult> OpenLoopInClientAsync(string baseUrl, string sessionFile, string daily, string weekly, int rate, double seconds)
    {
        var start = Self(["server-load-client", baseUrl, sessionFile, daily, weekly, rate.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture)]);
        start.Environment["DOTNET_gcServer"] = "0";
        start.RedirectStandardOutput = true;
        using var client = Process.Start(start)!;
        var output = await client.StandardOutput.ReadToEndAsync();
        await client.WaitForExitAsync();
        if (client.ExitCode != 0 || OpenLoopLine().Match(output) is not { Success: true } m)
            throw new InvalidOperationException($"The open-loop client failed ({client.ExitCode}): {output}");
        double D(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        long L(int g) => long.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return new OpenLoopResult(L(1), L(2), D(3), D(4), D(5), L(6));
    }

    /// <summary>The client side of the open loop: server-load-client URL SESSIONS DAILY WEEKLY RATE SECONDS.</summary>
    public static async Task<int> RunOpenLoopClientAsync(string[] args)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(args[0]), Timeout = TimeSpan.FromSeconds(30) };
        foreach (var (name, value) in CommonHeaders) http.DefaultRequestHeaders.Add(name, value);
        var sessions = await File.ReadAllLinesAsync(args[1]);
        int rate = int.Parse(args[4], CultureInfo.InvariantCulture);
        double seconds = double.Parse(args[5], CultureInfo.InvariantCulture);
        // Connections opened and the client's code compiled before the schedule starts, on registrations of their own.
        var warm = await Task.WhenAll(Enumerable.Range(0, 256).Select(async i =>
        {
            using var response = await http.SendAsync(Purchase(sessions[i % sessions.Length], PurchaseBody(6_000_000_000L + i, args[2], args[3], "warm" + i)));
            await response.Content.LoadIntoBufferAsync();
            return response.StatusCode == HttpStatusCode.OK;
        }));
        var open = await OpenLoopAsync(http, sessions, args[2], args[3], rate, seconds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"open loop: {open.Accepted} ok, {open.Failed} refused, p50 {open.P50:0.000}, p99 {open.P99:0.000}, max {open.Max:0.000}, warm-up {warm.Count(ok => ok)} ok"));
        return 0;
    }

    /// <summary>
    /// Purchases sent at <paramref name="rate"/> a second on a fixed schedule, whatever the answers
    /// do; each latency runs from the moment its purchase was due.
    /// </summary>
    private static async Task<OpenLoopResult> OpenLoopAsync(HttpClient http, string[] sessions, string daily, string weekly, int rate, double seconds)
    {
        int total = (int)(rate * seconds);
        var latencies = new double[total];
        var ok = new bool[total];
        var inFlight = new List<Task>(total);
        long start = Stopwatch.GetTimestamp();
        for (int k = 0; k < total; k++)
        {
            long due = start + (long)((double)k / rate * Stopwatch.Frequency);
            while (Stopwatch.GetTimestamp() < due)
            {
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
                if (wait > TimeSpan.FromMilliseconds(2)) await Task.Delay(wait - TimeSpan.FromMilliseconds(1));
                else Thread.SpinWait(50);
            }
            int index = k;
            inFlight.Add(Task.Run(async () =>
            {
                using var response = await http.SendAsync(Purchase(sessions[index % sessions.Length], PurchaseBody(7_000_000_000L + index, daily, weekly, "o" + index)));
                await response.Content.LoadIntoBufferAsync();
                latencies[index] = Stopwatch.GetElapsedTime(due).TotalMilliseconds;
                ok[index] = response.StatusCode == HttpStatusCode.OK;
            }));
        }
        await Task.WhenAll(inFlight);
        var sorted = latencies.Where((_, i) => ok[i]).Order().ToArray();
        double Pct(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        long accepted = ok.LongCount(x => x);
        return new OpenLoopResult(accepted, total - accepted, Pct(0.50), Pct(0.99), sorted.Length == 0 ? 0 : sorted[^1]);
    }

    private static long CountDailyTickets(string db)
    {
        using var connection = new SqliteConnection($"Data Source={db};Mode=ReadOnly");
        connection.Open();
        return Scalar(connection, "SELECT COUNT(*) FROM tickets t JOIN events e ON e.seq = t.event_seq WHERE e.type = 'zelqDailyLottery'");
    }

    /// <summary>
    /// Checks the store after a purchase run: the daily tickets stored lie within what the load tool
    /// saw accepted (plus purchases still on the way when it stopped), every coin spent on tickets
    /// has its ticket, no registration is stored twice and every balance equals its last ledger row.
    /// </summary>
    private static void Verify(string db, long atLeast, long atMost)
    {
        using var connection = new SqliteConnection($"Data Source={db};Mode=ReadOnly");
        connection.Open();
        // One snapshot for every count: purchases still on the way would otherwise land between them.
        using var snapshot = connection.BeginTransaction();
        long daily = Scalar(connection, "SELECT COUNT(*) FROM tickets t JOIN events e ON e.seq = t.event_seq WHERE e.type = 'zelqDailyLottery'", snapshot);
        long spent = Scalar(connection, "SELECT COALESCE(-SUM(delta), 0) FROM ledger WHERE account = 'coins' AND kind = 'ticketPurchase'", snapshot);
        // The weekly ticket comes with the daily one.
        long priced = Scalar(connection, "SELECT COALESCE(SUM(e.ticket_price), 0) FROM tickets t JOIN events e ON e.seq = t.event_seq WHERE e.type = 'zelqDailyLottery'", snapshot);
        long twice = Scalar(connection, "SELECT COUNT(*) FROM (SELECT 1 FROM tickets WHERE registration_id IS NOT NULL GROUP BY player_id, event_seq, registration_id HAVING COUNT(*) > 1)", snapshot);
        long off = Scalar(connection, """
            SELECT COUNT(*) FROM players p
            WHERE p.coins <> COALESCE((SELECT l.balance_after FROM ledger l WHERE l.player_id = p.id AND l.account = 'coins' ORDER BY l.id DESC LIMIT 1), p.coins)
            """, snapshot);
        bool good = daily >= atLeast && daily <= atMost && spent == priced && twice == 0 && off == 0;
        Console.WriteLine($"  check: {daily} daily tickets stored (accepted {atLeast}{(atMost > atLeast ? $"..{atMost}" : "")}), " +
            $"coins spent {spent}, daily ticket prices {priced}, registrations stored twice {twice}, balances off their ledger {off}: {(good ? "good" : "FAULT")}");
        if (!good) Environment.ExitCode = 1;
    }

    private static long Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Listens to the writer's own measurements during a run and prints them after it: how many units a
    /// batch carried, the pages each unit cost in the log, how long batches held the writer, and its pauses
    /// on the log's behalf (the checkpoint steps it ran itself) beside the background passes.
    /// </summary>
    private sealed class WriterWatch : IDisposable
    {
        private readonly System.Diagnostics.Metrics.MeterListener listener = new();
        private readonly Lock gate = new();
        private readonly Dictionary<string, List<double>> values = [];

        public WriterWatch()
        {
            listener.InstrumentPublished = (instrument, l) =>
            {
                if (instrument.Meter.Name == StorageMetrics.MeterName) l.EnableMeasurementEvents(instrument);
            };
            listener.SetMeasurementEventCallback<double>((i, v, _, _) => Add(i.Name, v));
            listener.SetMeasurementEventCallback<int>((i, v, _, _) => Add(i.Name, v));
            listener.SetMeasurementEventCallback<long>((i, v, _, _) => Add(i.Name, v));
            listener.Start();
        }

        private void Add(string name, double value)
        {
            lock (gate)
            {
                if (!values.TryGetValue(name, out var list)) values[name] = list = [];
                list.Add(value);
            }
        }

        /// <summary>Prints what was measured since the last report and starts afresh.</summary>
        public void Report()
        {
            Dictionary<string, List<double>> taken;
            lock (gate)
            {
                taken = new Dictionary<string, List<double>>(values);
                values.Clear();
            }
            List<double> Of(string name) => taken.GetValueOrDefault(name) ?? [];
            static string Spread(List<double> x)
            {
                if (x.Count == 0) return "none";
                var sorted = x.Order().ToArray();
                double At(double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
                return $"{x.Count} p50 {At(0.5):0.00} p99 {At(0.99):0.00} max {sorted[^1]:0.00} ms";
            }
            var units = Of("zelq.storage.batch.units");
            var pages = Of("zelq.storage.batch.pages");
            double unitCount = units.Sum();
            Console.WriteLine($"  writer: {units.Count} batches, {(units.Count == 0 ? 0 : unitCount / units.Count):0.0} units a batch, " +
                $"{(unitCount == 0 ? 0 : pages.Sum() / unitCount):0.0} log pages a unit; batches {Spread(Of("zelq.storage.batch.duration"))}");
            Console.WriteLine($"  queue wait {Spread(Of("zelq.storage.queue.wait"))}; writer pauses {Spread(Of("zelq.storage.writer.pause"))}; file flushes {Spread(Of("zelq.storage.checkpoint.flush"))}; " +
                $"background passes {Spread(Of("zelq.storage.checkpoint.pass"))}; log restarts {Of("zelq.storage.log.restarts").Count}");
        }

        public void Dispose() => listener.Dispose();
    }

    /// <summary>The server process's collections and the time they paused it, from when it was made.</summary>
    private sealed class CollectorWatch
    {
        private readonly int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        private readonly TimeSpan paused = GC.GetTotalPauseDuration();
        private readonly long completed = ThreadPool.CompletedWorkItemCount;

        public string Report() =>
            $"collections gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}, " +
            $"paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0} ms in all; thread pool {ThreadPool.ThreadCount} threads, " +
            $"{ThreadPool.CompletedWorkItemCount - completed} work items, {ThreadPool.PendingWorkItemCount} pending";
    }

    /// <summary>Samples the size of the write-ahead log on a timer and keeps the largest.</summary>
    private sealed class WalWatch
    {
        private readonly Timer timer;
        private long peak;

        public WalWatch(string path) =>
            timer = new Timer(_ =>
            {
                try
                {
                    var size = new FileInfo(path) is { Exists: true } f ? f.Length : 0;
                    if (size > Interlocked.Read(ref peak)) Interlocked.Exchange(ref peak, size);
                }
                catch (IOException) { }
            }, null, TimeSpan.Zero, TimeSpan.FromMilliseconds(50));

        public long StopAndPeak()
        {
            timer.Dispose();
            return Interlocked.Read(ref peak);
        }
    }
}
