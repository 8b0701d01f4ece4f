/*
 * Runs a lottery draw end to end on a temporary SQLite database and prints how long the stages
 * take. RunAsync creates the event through the store, has FillAsync write the tickets with plain
 * SQL, then moves a hand-set clock forward and calls the engine's RunDueWorkAsync once for the
 * close and once for the draw and settlement. The inclusion proof is timed between the two,
 * because it needs the tree data stored at the close. Loading and computing are then repeated on
 * their own to split up the total, and TimeHitCounting reuses the loaded tickets.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Zelq.Server.Fairness;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Benchmarks.Server;

/// <summary>
/// Times the close (ticket root) and one settlement of a draw with a million tickets: load, count,
/// pay and publish; one ticket's inclusion proof; and hit counting alone over the loaded tickets,
/// warmed up, as tickets per second.
/// </summary>
public static class SettlementBenchmark
{
    public static async Task RunAsync(string[] args)
    {
        // The optional first argument sets the ticket count and must be a whole number, or parsing
        // throws. It has to be at least 1, since the proof step looks up an existing ticket.
        var count = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1_000_000;
        var directory = Directory.CreateTempSubdirectory("zelq-settle-");
        var path = Path.Combine(directory.FullName, "settle.db");
        try
        {
            var drawTime = new DateTime(2026, 12, 23, 20, 0, 0, DateTimeKind.Utc);
            // The engine keeps this same clock object, so setting Now below is what makes its next
            // piece of work due. It starts at 19:00, inside the registration period.
            var clock = new FixedClock { Now = drawTime.AddHours(-1) };
            await using var store = LotteryStore.Sqlite(path, NullLogger.Instance);
            await store.InitializeAsync();
            await store.InsertEventsAsync([new EventRecord
            {
                Id = "big", AppId = "com.zelq.lottery", ConfigId = "bench", Type = LotteryTypes.Daily, Name = "bench",
                RegistrationStart = drawTime.AddDays(-1), RegistrationEnd = drawTime.AddMinutes(-1), EventStart = drawTime,
                TicketPrice = 250, PrizePool = 100_000_000, WinShares = [new(6, 0.8f), new(5, 0.11f), new(4, 0.06f), new(3, 0.03f)],
                Seed = DrawSeed.NewSeed(),
            }]);
            // The ticket rows refer to the event by this number, not by the id "big", so it is
            // read back before the fill.
            var seq = (await store.GetEventAsync("big"))!.Seq;

            var fill = Stopwatch.StartNew();
            await FillAsync(path, seq, count, players: 20_000);
            Console.WriteLine($"wrote {count} tickets of 20000 players in {fill.Elapsed.TotalSeconds:0.0} s");

            var engine = new LotteryEngine(store, clock, NullLogger<LotteryEngine>.Instance);
            // 19:59:30 lies after the end of registration at 19:59:00 and before the event start
            // at 20:00:00, so this run can close the event without drawing it.
            clock.Now = drawTime.AddSeconds(-30);
            var close = Stopwatch.StartNew();
            await engine.RunDueWorkAsync();
            Console.WriteLine($"close of registration (ticket root over {count} tickets): {close.Elapsed.TotalMilliseconds:0} ms");
            var proof = (await store.GetDrawProofAsync(seq))!;
            // The time covers the SQL query for the middle ticket's id and the search for its leaf
            // index as well as building the audit path.
            var middle = Stopwatch.StartNew();
            var (index, _) = (await store.FindEventTicketAsync(seq, await MiddleTicketAsync(path, seq, count)))!.Value;
            // The callback hands over only the requested range of n tickets from start, read from
            // the store on demand, so the benchmark itself never holds the full ticket list for
            // the proof.
            var audit = await TicketProofs.AuditPathAsync(async (start, n, ct) =>
            {
                var list = new List<EventTicket>((int)n);
                await store.ScanEventTicketsAsync(seq, start, n, list.Add, ct);
                return list;
            }, index, proof.TicketCount!.Value, proof.TreeBlocks!, CancellationToken.None);
            Console.WriteLine($"inclusion proof of leaf {index}: {middle.Elapsed.TotalMilliseconds:0} ms, {audit.Count} hashes");

            clock.Now = drawTime;
            var timer = Stopwatch.StartNew();
            var report = await engine.RunDueWorkAsync();
            var total = timer.Elapsed;

            // The engine has already settled by now; this second load and compute only estimate
            // how its total divides, which is why the output says "about".
            var load = Stopwatch.StartNew();
            var tickets = await store.LoadTicketsForSettlementAsync(seq);
            var loadTime = load.Elapsed;
            var compute = Stopwatch.StartNew();
            // Shares and prize pool repeat the values of the event inserted above. Change both
            // places together, or the computed result no longer describes the settled draw.
            var result = SettlementCalculator.Compute([new(6, 0.8f), new(5, 0.11f), new(4, 0.06f), new(3, 0.03f)], 100_000_000, (await store.GetEventAsync("big"))!.WinningNumbers!, tickets);
            var computeTime = compute.Elapsed;
            Console.WriteLine($"draw + settlement of {tickets.Count} tickets: {total.TotalMilliseconds:0} ms (drawn {report.Drawn}, settled {report.Settled}); " +
                $"of which loading about {loadTime.TotalMilliseconds:0} ms and computing the result {computeTime.TotalMilliseconds:0} ms; {result.WinningTickets.Count} winning tickets, {result.VaultCredits.Count} players paid");
            TimeHitCounting(tickets, (await store.GetEventAsync("big"))!.WinningNumbers!);
        }
        finally
        {
            // Pooled connections keep the database file open, which on Windows would block
            // deleting the directory. If deletion still fails with an IOException, the directory
            // is left behind and the run's outcome stands.
            SqliteConnection.ClearAllPools();
            try { directory.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Hit counting alone, after warm-up runs that let the JIT finish with it; the median of the timed runs.</summary>
    private static void TimeHitCounting(SettlementTickets tickets, int[] winningNumbers)
    {
        var packed = tickets.PackedNumbers.AsSpan(0, tickets.Count);
        var mask = TicketNumbers.Mask(winningNumbers);
        var hits = new byte[tickets.Count];
        // One slot for each possible number of hits, from 0 up to TicketNumbers.Count, hence the
        // extra one.
        var counts = new int[TicketNumbers.Count + 1];
        for (var i = 0; i < 30; i++) SettlementCalculator.CountHits(packed, mask, hits, counts);
        var rates = new List<double>();
        for (var i = 0; i < 25; i++)
        {
            // Cleared before each timed pass and outside the measured time, so the counts printed
            // at the end carry nothing over from the warm-up or earlier passes.
            Array.Clear(counts);
            long start = Stopwatch.GetTimestamp();
            SettlementCalculator.CountHits(packed, mask, hits, counts);
            rates.Add(tickets.Count / Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
        // Ascending order puts the median of the 25 rates at index 25 / 2 = 12 and the best one
        // last.
        rates.Sort();
        Console.WriteLine($"hit counting alone, warmed up: {rates[rates.Count / 2] / 1e6:0} M tickets/s median ({rates[^1] / 1e6:0} best) over {tickets.Count} tickets; " +
            $"hits 6/5/4/3: {counts[6]}/{counts[5]}/{counts[4]}/{counts[3]}");
    }

    private static async Task<long> MiddleTicketAsync(string path, long seq, int count)
    {
        await using var connection = new SqliteConnection("Data Source=" + path);
        await connection.OpenAsync();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT id FROM tickets WHERE event_seq = $e ORDER BY id LIMIT 1 OFFSET $o";
        cmd.Parameters.AddWithValue("$e", seq);
        // Skips half the tickets in id order: with 1,000,000 tickets the offset is 500,000. An
        // event without tickets gives no row, and the cast of the null result throws.
        cmd.Parameters.AddWithValue("$o", count / 2);
        return (long)(await cmd.ExecuteScalarAsync())!;
    }

    private sealed class FixedClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; }

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static async Task FillAsync(string path, long seq, int count, int players)
    {
        // The fixed seed gives the same sequence of picks and players on each run with the same
        // runtime, which keeps runs comparable.
        var rng = new Random(1);
        await using var connection = new SqliteConnection("Data Source=" + path);
        await connection.OpenAsync();
        // A single transaction spans all the inserts, sparing a commit for each row.
        await using var tx = (SqliteTransaction)await connection.BeginTransactionAsync();
        using (var p = connection.CreateCommand())
        {
            p.Transaction = tx;
            p.CommandText = "INSERT INTO players (player_key, hosted_id, created_at) VALUES ($k, $k, 0)";
            var k = p.Parameters.Add("$k", SqliteType.Text);
            for (var i = 0; i < players; i++)
            {
                k.Value = "bench_" + i;
                p.ExecuteNonQuery();
            }
        }
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO tickets (event_seq, player_id, numbers, registration_id, created_at) VALUES ($e, $p, $n, NULL, 0)";
        cmd.Parameters.AddWithValue("$e", seq);
        var player = cmd.Parameters.Add("$p", SqliteType.Integer);
        var numbers = cmd.Parameters.Add("$n", SqliteType.Integer);
        var pick = new int[49];
        for (var i = 0; i < 49; i++) pick[i] = i + 1;
        for (var i = 0; i < count; i++)
        {
            // Partial shuffle: position j swaps with a random position from j to 48, so the first
            // six entries are distinct numbers from 1 to 49. If j = 0 draws r = 9 on the first
            // ticket, 10 moves to the front and 1 takes its place. The array remains a
            // permutation, so it needs no reset between tickets.
            for (var j = 0; j < 6; j++)
            {
                var r = rng.Next(j, 49);
                (pick[j], pick[r]) = (pick[r], pick[j]);
            }
            // Gives ids from 1 to players, relying on the new database having numbered the players
            // inserted above from 1.
            player.Value = 1 + rng.Next(players);
            numbers.Value = TicketNumbers.Pack(pick.AsSpan(0, 6).ToArray());
            cmd.ExecuteNonQuery();
        }
        // The commit has to come first, because SQLite refuses a checkpoint on a connection whose
        // write transaction is still open.
        await tx.CommitAsync();
        // Purchases arrive over hours and are checkpointed as they go; do not bill the bulk fill's checkpoint to the settlement.
        using var checkpoint = connection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        checkpoint.ExecuteNonQuery();
    }
}
