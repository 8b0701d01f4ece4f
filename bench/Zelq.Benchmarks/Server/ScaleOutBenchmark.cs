/*
 * Runs the same purchase load against each storage setup in turn and prints a table that compares
 * them. RunAsync prepares the storage and passes MeasureAsync one settings dictionary per server
 * to start. MeasureAsync signs in one player per client, then calls RunClientsAsync twice, first
 * as a warm-up and then for the figures. The setups run one after another because they share the
 * machine's cores, and the SQLite result must come first because the table divides by it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using Zelq.Server;
using Zelq.Server.Tests.Postgres;

namespace Zelq.Benchmarks.Server;

/// <summary>
/// Accepted ticket purchases per second and their latency with 1, 2 and 4 server instances on one
/// PostgreSQL database, against one instance on SQLite, in one run. The clients spread over the
/// instances round-robin, as a load balancer would; the instances share this process and its cores,
/// but nothing of their storage. PostgreSQL runs a throw-away cluster with its own durable defaults
/// (or the database named by --pg).
/// </summary>
public static class ScaleOutBenchmark
{
    private const string GameApiKey = "1dce1809-162b-4d08-968d-ac9d7eb2a6ec";
    private const string ClientToken = "2b94816819adf7ce9ccc32bb6bfd1409b867fae96603aef96cbdc447a17a4c30";

    /// <summary>
    /// P50 and P99 are milliseconds over accepted purchases only; Refused counts answers with a
    /// status other than 200 in the measured run.
    /// </summary>
    private sealed record Result(string Setup, double PerSecond, double P50, double P99, long Refused);

    /// <summary>
    /// Arguments are positional: client count, then seconds. Both must stand before --pg, since
    /// whatever is in the first two places is parsed as a number and throws if it is not one.
    /// </summary>
    public static async Task RunAsync(string[] args)
    {
        var clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 64;
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        // Takes the word after --pg, an admin connection string; null when the option is absent or
        // last.
        var given = args.SkipWhile(a => a != "--pg").Skip(1).FirstOrDefault();
        var directory = Directory.CreateTempSubdirectory("zelq-scaleout-");
        Action? stopCluster = null;
        try
        {
            string admin;
            // With a given database stopCluster stays null, so the cleanup below stops only a
            // cluster started here.
            if (given is not null) admin = given;
            else (admin, stopCluster) = await PostgresCluster.StartClusterAsync(durable: true);
            Console.WriteLine($"{clients} clients, {seconds:0} s per setup, {Environment.ProcessorCount} cores");

            var results = new List<Result>
            {
                await MeasureAsync("SQLite, 1 instance", clients, seconds, [Settings(sqlitePath: Path.Combine(directory.FullName, "load.db"))]),
            };
            foreach (var instances in new[] { 1, 2, 4 })
            {
                // A new database for each instance count, so every setup starts without the
                // players and tickets of the one before.
                var database = await CreateDatabaseAsync(admin, instances);
                results.Add(await MeasureAsync($"PostgreSQL, {instances} instance{(instances == 1 ? "" : "s")}", clients, seconds,
                    Enumerable.Range(0, instances).Select(_ => Settings(postgres: database)).ToList()));
            }

            var baseline = results[0].PerSecond;
            Console.WriteLine();
            Console.WriteLine($"{"setup",-26} {"accepted/s",11} {"vs SQLite",10} {"p50 ms",8} {"p99 ms",8} {"refused",8}");
            foreach (var r in results)
                Console.WriteLine($"{r.Setup,-26} {r.PerSecond,11:0} {r.PerSecond / baseline,10:0.00} {r.P50,8:0.00} {r.P99,8:0.00} {r.Refused,8}");
        }
        finally
        {
            // MeasureAsync has disposed its servers by now, even after an exception, so none of
            // them still uses the cluster or the SQLite file.
            stopCluster?.Invoke();
            try { directory.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static Dictionary<string, string?> Settings(string? sqlitePath = null, string? postgres = null)
    {
        // Enough coins that purchases are not refused for an empty balance during a run.
        var settings = new Dictionary<string, string?> { ["Players:StartingCoins"] = "1000000000" };
        if (sqlitePath is not null) settings["Storage:Path"] = sqlitePath;
        if (postgres is not null)
        {
            settings["Storage:Provider"] = "postgres";
            settings["Storage:ConnectionString"] = postgres;
        }
        return settings;
    }

    private static async Task<string> CreateDatabaseAsync(string admin, int instances)
    {
        // The GUID keeps names apart when several runs use the same --pg server. Its N format has
        // only hex digits, so the name needs no quoting in the statement below, where a parameter
        // cannot stand for it.
        var name = $"zelq_bench_{instances}_{Guid.NewGuid():N}";
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await cmd.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = true, MaxPoolSize = 32 }.ConnectionString;
    }

    private static async Task<Result> MeasureAsync(string setup, int clients, double seconds, IReadOnlyList<Dictionary<string, string?>> instances)
    {
        // Filled as each server starts, so the finally block can dispose those already running if
        // a later one fails.
        var servers = new List<ZelqServer>();
        var https = new List<HttpClient>();
        try
        {
            foreach (var settings in instances)
            {
                // The standard profile keeps registration open for a day, so no purchase meets a closing window.
                servers.Add(await ZelqServer.StartAsync(new ZelqServerOptions { ScheduleProfile = "standard", Settings = settings }));
                // One connection allowed per client, so none queues inside HttpClient, and no
                // connection is replaced for its age in mid-run.
                var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
                {
                    BaseAddress = new Uri(servers[^1].BaseUrl),
                };
                http.DefaultRequestHeaders.Add("X-Api-Key", GameApiKey);
                http.DefaultRequestHeaders.Add("X-Client-Token", ClientToken);
                https.Add(http);
            }
            // A client stays on one instance for login and purchases: with 4 instances, clients 0,
            // 4 and 8 use the first.
            HttpClient For(int client) => https[client % https.Count];

            // Event ids are read from the first instance and used on all of them, which relies on
            // the instances of a setup sharing one database.
            var events = JsonNode.Parse(await https[0].GetStringAsync("/event/v1/events"))!.AsArray();
            var daily = events.First(e => e!["type"]!.GetValue<string>() == "zelqDailyLottery")!["id"]!.GetValue<string>();
            var weekly = events.First(e => e!["type"]!.GetValue<string>() == "zelqWeeklyLottery")!["id"]!.GetValue<string>();
            var tickets = new string[clients];
            for (var i = 0; i < clients; i++)
            {
                var login = await For(i).PostAsJsonAsync("/hosted/v1/client/login-custom-id", new { customId = "load_" + i, createAccount = true, installSecret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)) });
                tickets[i] = (await login.Content.ReadFromJsonAsync<JsonNode>())!["sessionTicket"]!.GetValue<string>();
                using var setUp = Submit(tickets[i], """{"functionName":"SetupNewPlayerFunction","functionParameter":{"skipCoins":"no"}}""");
                using var answer = await For(i).SendAsync(setUp);
                answer.EnsureSuccessStatusCode();
            }

            // Carries on from the warm-up into the measured run, so registration ids do not
            // repeat. Each client sends one request at a time, so its counter needs no lock.
            var counters = new int[clients];
            HttpRequestMessage Purchase(int c)
            {
                var n = counters[c]++;
                // Steps of 8 stay distinct modulo 49 for six picks: client 3 at n = 2 starts from
                // 17 and gets 18, 26, 34, 42, 1, 9. The appended 1 to 49 would only fill gaps.
                var numbers = string.Join(",", Enumerable.Range(0, 6).Select(k => 1 + (n * 7 + k * 8 + c) % 49).Distinct().Concat(Enumerable.Range(1, 49)).Distinct().Take(6));
                return Submit(tickets[c], "{\"functionName\":\"SubmitTicketFunction\",\"functionParameter\":{\"numbers\":[" + numbers + "],\"lotteryId\":\"" + daily
                    + "\",\"registrationId\":\"" + c + "-" + n + "\",\"weeklyLotteryId\":\"" + weekly + "\",\"weeklyRegistrationId\":\"w" + c + "-" + n + "\"}}");
            }

            // Warm-up of a quarter of the run, at most 2 s: 10 s gives 2, 4 s gives 1. Its counts
            // are dropped and no latencies are kept.
            await RunClientsAsync(clients, TimeSpan.FromSeconds(Math.Min(2, seconds / 4)), Purchase, For, null);
            var latencies = Enumerable.Range(0, clients).Select(_ => new List<double>(100_000)).ToArray();
            var clock = Stopwatch.StartNew();
            var (ok, refused) = await RunClientsAsync(clients, TimeSpan.FromSeconds(seconds), Purchase, For, latencies);
            // Measured rather than taken from seconds, because requests sent just before the end
            // still finish and count.
            var elapsed = clock.Elapsed.TotalSeconds;
            var all = latencies.SelectMany(l => l).Order().ToArray();
            // Nearest-rank pick from the sorted latencies: of 200 values, p = 0.99 reads index
            // 198. It gives 0 when nothing was accepted.
            double Pct(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))];
            var result = new Result(setup, ok / elapsed, Pct(0.50), Pct(0.99), refused);
            Console.WriteLine($"{setup,-26} {result.PerSecond,10:0} accepted/s   p50 {result.P50,6:0.00} ms   p99 {result.P99,6:0.00} ms");
            return result;
        }
        finally
        {
            foreach (var http in https) http.Dispose();
            foreach (var server in servers) await server.DisposeAsync();
        }
    }

    private static HttpRequestMessage Submit(string ticket, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/hosted/v1/client/execute-function") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // Set per request, since clients on the same instance share one HttpClient but each has
        // its own session.
        request.Headers.Add("X-Authorization", ticket);
        return request;
    }

    /// <summary>
    /// Closed loop: each client sends its next request only after the last answer, so slower
    /// answers also lower the offered load. A null latencies array means times are not recorded.
    /// </summary>
    private static async Task<(long Ok, long Refused)> RunClientsAsync(int clients, TimeSpan duration, Func<int, HttpRequestMessage> make, Func<int, HttpClient> http, List<double>[]? latencies)
    {
        long ok = 0, refused = 0;
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            // Checked only before a send, so a request under way at the deadline is completed and
            // counted.
            while (Stopwatch.GetTimestamp() < end)
            {
                var started = Stopwatch.GetTimestamp();
                using var response = await http(c).SendAsync(make(c));
                await response.Content.LoadIntoBufferAsync();
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    // All workers share the two totals, hence the interlocked add; each latency
                    // list belongs to a single worker and needs none.
                    Interlocked.Increment(ref ok);
                    latencies?[c].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
                else Interlocked.Increment(ref refused);
            }
        }));
        // A send that throws is not counted as refused: it ends its worker and surfaces here once
        // the others finish, failing the whole measurement.
        await Task.WhenAll(workers);
        return (ok, refused);
    }
}
