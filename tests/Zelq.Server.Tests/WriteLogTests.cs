/*
 * Runs the SQLite store under heavy purchases and checks two things: that its write-ahead log
 * stays within a size limit, and that a killed server loses no purchase it had confirmed. The
 * first test drives the store in this process; the second starts the server as a child process,
 * buys over HTTP, kills it and opens the same database file afterwards. Both work out the expected
 * coins from one starting amount and a ticket price of 250.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;
using Zelq.Testing;

namespace Zelq.Server.Tests;

/// <summary>The write-ahead log under steady purchases, and what a killed server leaves behind.</summary>
[Trait("Storage", "sqlite")]
public sealed partial class WriteLogTests : IDisposable
{
    /// <summary>
    /// Also passed to the child server on its command line, so the sums in both tests rest on the
    /// same amount.
    /// </summary>
    private const long StartingCoins = 1_000_000;
    private readonly TempFolder folder = new("zelq-log-tests-");

    private string DatabasePath => folder.File("zelq.db");

    public void Dispose()
    {
        // Pooled connections keep the database file open, which can stop the folder from being
        // deleted, so they are closed first.
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    /// <summary>An open daily event of its own, so that no schedule or clock decides whether purchases are taken.</summary>
    private static EventRecord OpenEvent(DateTime now) => new()
    {
        Id = "log-test-daily", AppId = "com.zelq.lottery", ConfigId = "log-test", Type = LotteryTypes.Daily, Name = "log test",
        RegistrationStart = now.AddDays(-1), RegistrationEnd = now.AddDays(1), EventStart = now.AddDays(2),
        TicketPrice = 250, PrizePool = 1000, WinShares = [new(6, 1f)],
    };

    [Fact]
    public async Task Under_steady_purchases_the_log_starts_over_within_its_limit()
    {
        // Small limits: a log that never started over would reach tens of megabytes here.
        const int PassFrames = 64, RestartFrames = 512;
        var now = DateTime.UtcNow;
        // 4,800 purchases in all; each player spends 75,000 coins of the 1,000,000, so none is
        // refused for lack of money.
        const int Players = 16, PerPlayer = 300;
        // The block ends before the check that the log file is gone, because disposing the store
        // is what removes it.
        await using (var store = LotteryStore.Sqlite(DatabasePath, NullLogger.Instance, PassFrames, RestartFrames))
        {
            await store.InitializeAsync();
            await store.InsertEventsAsync([OpenEvent(now)]);
            var ids = new long[Players];
            for (var i = 0; i < Players; i++)
            {
                ids[i] = (await store.LoginAsync("log_" + i, "secret-hash-" + i, true, now)).Player!.Id;
                await store.SetupPlayerAsync(ids[i], StartingCoins, now);
            }
            // Every player buys without pause, so the writer never waits for work.
            await Task.WhenAll(ids.Select(id => Task.Run(async () =>
            {
                for (var n = 0; n < PerPlayer; n++)
                {
                    // The sixth number runs from 6 to 45, so it differs from the first five; the
                    // same six numbers come back after 40 purchases and must still be accepted.
                    var outcome = await store.SubmitTicketAsync(new SubmitTicketCommand(id, [1, 2, 3, 4, 5, 6 + n % 40], "log-test-daily", "r" + n,
                        null, null, LotteryTypes.Daily, LotteryTypes.Weekly, now));
                    Assert.Equal(SubmitTicketStatus.Accepted, outcome.Status);
                }
            })));
            // The file keeps the longest the log ever was: at most the limit and the frames of the batch
            // that crossed it (16 buyers at once; a purchase changes about ten pages).
            const long FrameBytes = 4096 + 24, HeaderBytes = 32;
            var log = new FileInfo(DatabasePath + "-wal");
            // The upper bound is 32 + (512 + 160) * 4120 = 2,768,672 bytes. The file is measured
            // while the store is open, and the lower bound shows that there is a log to measure.
            Assert.InRange(log.Length, 1, HeaderBytes + (RestartFrames + Players * 10) * FrameBytes);
            foreach (var id in ids)
                Assert.Equal(StartingCoins - 250 * PerPlayer, (await store.GetPlayerAsync(id))!.Coins);
        }

        // A stopped store copies the rest of the log into the file and leaves no log behind.
        Assert.False(File.Exists(DatabasePath + "-wal"));
        await using var reopened = LotteryStore.Sqlite(DatabasePath, NullLogger.Instance);
        await reopened.InitializeAsync();
        // The limit of 1000 is above the 300 expected, so surplus tickets would show up in the
        // count.
        var tickets = await reopened.GetPlayerTicketsAsync((await reopened.FindPlayerAsync("log_0"))!.Id, 1000);
        Assert.Equal(PerPlayer, tickets.Count);
    }

    [Fact]
    public async Task A_killed_server_keeps_every_purchase_it_accepted_and_no_half_purchase()
    {
        await using (var seed = LotteryStore.Sqlite(DatabasePath, NullLogger.Instance))
        {
            await seed.InitializeAsync();
            await seed.InsertEventsAsync([OpenEvent(DateTime.UtcNow)]);
        }
        // Closes this process's pooled connections, so that only the server holds the file when it
        // is killed.
        SqliteConnection.ClearAllPools();

        using var server = ServerProcess.Start(DatabasePath);
        using var http = new HttpClient { BaseAddress = new Uri(await server.BaseUrlAsync()) };
        var login = await http.PostAsJsonAsync("/hosted/v1/client/login-custom-id", ServerFixture.LoginBody("crash_1"));
        var ticket = (await login.Content.ReadFromJsonAsync<JsonNode>())!["sessionTicket"]!.GetValue<string>();
        (await Call(http, ticket, new { functionName = "SetupNewPlayerFunction", functionParameter = new { skipCoins = "no" } })).EnsureSuccessStatusCode();

        // Buyers keep purchases in flight; the server is killed once enough were answered.
        var accepted = new System.Collections.Concurrent.ConcurrentBag<long>();
        // Set when enough purchases are answered, just before the kill, so that buyers can tell an
        // expected connection failure from a real one.
        var killed = new TaskCompletionSource();
        var buyers = Enumerable.Range(0, 8).Select(b => Task.Run(async () =>
        {
            for (var n = 0; !killed.Task.IsCompleted; n++)
            {
                try
                {
                    var response = await Call(http, ticket, new
                    {
                        functionName = "SubmitTicketFunction",
                        functionParameter = new { numbers = new[] { 1, 2, 3, 4, 5, 6 + (b * 5 + n) % 40 }, lotteryId = "log-test-daily", registrationId = b + "-" + n },
                    });
                    response.EnsureSuccessStatusCode();
                    var body = (await response.Content.ReadFromJsonAsync<JsonNode>())!;
                    // Added only after a successful answer was read, so the bag holds just the
                    // purchases a client knows were accepted.
                    accepted.Add(long.Parse(body["functionResult"]!["ticketId"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture));
                    // Several buyers can reach 300 at the same time, and a plain SetResult would
                    // throw for all but the first.
                    if (accepted.Count >= 300) killed.TrySetResult();
                }
                catch (HttpRequestException) when (killed.Task.IsCompleted)
                {
                    // The outcome of this last purchase is unknown: it may have been committed
                    // before its answer was lost.
                    return;
                }
            }
        })).ToList();
        await killed.Task.WaitAsync(TimeSpan.FromSeconds(60));
        server.Kill();
        // Waits until no buyer can add to the bag any more, and rethrows a failure that came
        // before the signal.
        await Task.WhenAll(buyers);

        await using var store = LotteryStore.Sqlite(DatabasePath, NullLogger.Instance);
        await store.InitializeAsync();
        var player = (await store.FindPlayerAsync("crash_1"))!;
        var tickets = await store.GetPlayerTicketsAsync(player.Id, 100_000);
        var stored = tickets.Select(t => t.TicketId).ToHashSet();
        // The first argument is the superset: storage may hold committed purchases whose answers
        // were cut off, but must not lack a confirmed one.
        Assert.Subset(stored, accepted.ToHashSet());
        // Whatever was cut off was cut off whole: coins, ledger rows and tickets agree.
        var purchases = (await store.GetLedgerAsync("crash_1", LedgerAccount.Coins, 100_000)).Where(l => l.Kind == "ticketPurchase").ToList();
        Assert.Equal(tickets.Count, purchases.Count);
        Assert.Equal(StartingCoins - 250L * tickets.Count, player.Coins);
        // The newest ledger row is found by its id, so the order in which the rows are returned
        // does not matter.
        Assert.Equal(player.Coins, purchases.MaxBy(l => l.Id)!.BalanceAfter);
    }

    private static Task<HttpResponseMessage> Call(HttpClient http, string ticket, object body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/hosted/v1/client/execute-function") { Content = JsonContent.Create(body) };
        request.Headers.Add("X-Authorization", ticket);
        return http.SendAsync(request);
    }

    /// <summary>The server executable in a process of its own, which the test may kill.</summary>
    private sealed partial class ServerProcess : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Continuations run elsewhere, so the waiting test does not go on inside the output
        /// handler and hold up the reading of further lines.
        /// </summary>
        private readonly TaskCompletionSource<string> baseUrl = new(TaskCreationOptions.RunContinuationsAsynchronously);

        private ServerProcess(Process process)
        {
            this.process = process;
            // Attached before reading begins, so the address line cannot be missed. Data is null
            // at the end of the stream.
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null && Listening().Match(e.Data) is { Success: true } m) baseUrl.TrySetResult(m.Groups[1].Value);
            };
            // Error output is read and dropped; left unread, a full pipe could block the server.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        [GeneratedRegex(@"Listening on (http://\S+);")]
        private static partial Regex Listening();

        public static ServerProcess Start(string databasePath)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            // Port 0 lets the system choose a free port, which is why the address is read from the
            // output. Arguments are added one by one, so a path with spaces stays whole.
            foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Zelq.Server.dll"), "--urls", "http://127.0.0.1:0", "--Storage:Path=" + databasePath, "--Players:StartingCoins=" + StartingCoins })
                start.ArgumentList.Add(arg);
            return new ServerProcess(Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start"));
        }

        public Task<string> BaseUrlAsync() => baseUrl.Task.WaitAsync(TimeSpan.FromSeconds(60));

        /// <summary>Ends the process at once, as a crash would: no shutdown, no last checkpoint.</summary>
        public void Kill()
        {
            process.Kill(entireProcessTree: true);
            // Kill does not wait for the process to end; the database is opened next, so the
            // process must be gone first.
            process.WaitForExit();
        }

        public void Dispose()
        {
            // Covers a test that fails before its own kill, which would otherwise leave the server
            // running.
            if (!process.HasExited) Kill();
            process.Dispose();
        }
    }
}
