using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Zelq.Server;

namespace Zelq.Benchmarks.Server;

/// <summary>
/// Load on loopback: 64 clients hammer a plaintext baseline, the current-events read and ticket
/// submissions in turn, against an in-process server on a temporary SQLite file.
/// </summary>
public static class ServerLoadBenchmark
{
    private const string GameApiKey = "1dce1809-162b-4d08-968d-ac9d7eb2a6ec";
    private const string ClientToken = "2b94816819adf7ce9ccc32bb6bfd1409b867fae96603aef96cbdc447a17a4c30";

    public static async Task RunAsync(string[] args)
    {
        var clients = args.Length > 0 ? int.Parse(args[0]) : 64;
        var seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
        var directory = Directory.CreateTempSubdirectory("zelq-load-");
        try
        {
            // The standard profile keeps registration open for a day, so no submission meets a closing window.
            await using var server = await ZelqServer.StartAsync(new ZelqServerOptions
            {
                StoragePath = Path.Combine(directory.FullName, "load.db"),
                ScheduleProfile = "standard",
                Settings = new Dictionary<string, string?> { ["Diagnostics:PlaintextEndpoint"] = "true", ["Players:StartingCoins"] = "1000000000" },
            });
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
            using var http = new HttpClient(handler) { BaseAddress = new Uri(server.BaseUrl) };
            http.DefaultRequestHeaders.Add("X-Api-Key", GameApiKey);
            http.DefaultRequestHeaders.Add("X-Client-Token", ClientToken);
            http.DefaultRequestHeaders.Add("X-User-Id", "load-0");

            var events = JsonNode.Parse(await http.GetStringAsync("/event/v1/events"))!.AsArray();
            var daily = events.First(e => e!["type"]!.GetValue<string>() == "zelqDailyLottery")!["id"]!.GetValue<string>();
            var weekly = events.First(e => e!["type"]!.GetValue<string>() == "zelqWeeklyLottery")!["id"]!.GetValue<string>();
            var tickets = new string[clients];
            for (var i = 0; i < clients; i++)
            {
                var login = await http.PostAsJsonAsync("/hosted/v1/client/login-custom-id", new { customId = "load_" + i, createAccount = true, installSecret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)) });
                tickets[i] = (await login.Content.ReadFromJsonAsync<JsonNode>())!["sessionTicket"]!.GetValue<string>();
                var setup = Submit(tickets[i], """{"functionName":"SetupNewPlayerFunction","functionParameter":{"skipCoins":"no"}}""");
                (await http.SendAsync(setup)).EnsureSuccessStatusCode();
            }

            Console.WriteLine($"{clients} clients, {seconds:0} s per phase, server {server.BaseUrl}");
            var plain = await PhaseAsync("plaintext baseline", clients, seconds, _ => new HttpRequestMessage(HttpMethod.Get, "/plaintext"), http);
            var reads = await PhaseAsync("current-events read", clients, seconds, _ => new HttpRequestMessage(HttpMethod.Get, "/event/v1/events"), http);
            var counters = new int[clients];
            var submits = await PhaseAsync("ticket submission", clients, seconds, c =>
            {
                var n = counters[c]++;
                var numbers = string.Join(",", Enumerable.Range(0, 6).Select(k => 1 + (n * 7 + k * 8 + c) % 49).Distinct().Concat(Enumerable.Range(1, 49)).Distinct().Take(6));
                var body = "{\"functionName\":\"SubmitTicketFunction\",\"functionParameter\":{\"numbers\":[" + numbers + "],\"lotteryId\":\"" + daily
                    + "\",\"registrationId\":\"" + c + "-" + n + "\",\"weeklyLotteryId\":\"" + weekly + "\",\"weeklyRegistrationId\":\"w" + c + "-" + n + "\"}}";
                return Submit(tickets[c], body);
            }, http);
            Console.WriteLine($"event reads / baseline = {reads.PerSecond / plain.PerSecond:0.00}");
            Console.WriteLine($"accepted submissions/s = {submits.PerSecond:0}, p50 {submits.P50:0.00} ms, p99 {submits.P99:0.00} ms");
        }
        finally
        {
            try { directory.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static HttpRequestMessage Submit(string ticket, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/hosted/v1/client/execute-function") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Authorization", ticket);
        return request;
    }

    private sealed record PhaseResult(double PerSecond, double P50, double P99);

    private static async Task<PhaseResult> PhaseAsync(string name, int clients, double seconds, Func<int, HttpRequestMessage> make, HttpClient http)
    {
        // A short warm-up, then the measured run; only 200 answers count.
        await RunClientsAsync(clients, TimeSpan.FromSeconds(Math.Min(2, seconds / 4)), make, http, null);
        var latencies = new List<double>[clients];
        for (var i = 0; i < clients; i++) latencies[i] = new List<double>(100_000);
        var clock = Stopwatch.StartNew();
        var (ok, failed) = await RunClientsAsync(clients, TimeSpan.FromSeconds(seconds), make, http, latencies);
        var elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double Pct(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))];
        var result = new PhaseResult(ok / elapsed, Pct(0.50), Pct(0.99));
        Console.WriteLine($"{name,-22} {result.PerSecond,10:0} ok/s   p50 {result.P50,6:0.00} ms   p99 {result.P99,6:0.00} ms   ({ok} ok, {failed} refused)");
        return result;
    }

    private static async Task<(long Ok, long Failed)> RunClientsAsync(int clients, TimeSpan duration, Func<int, HttpRequestMessage> make, HttpClient http, List<double>[]? latencies)
    {
        long ok = 0, failed = 0;
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            while (Stopwatch.GetTimestamp() < end)
            {
                var started = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(make(c));
                await response.Content.LoadIntoBufferAsync();
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref ok);
                    latencies?[c].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
                else Interlocked.Increment(ref failed);
            }
        }));
        await Task.WhenAll(workers);
        return (ok, failed);
    }
}
