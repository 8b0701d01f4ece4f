using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Zelq.Server.Storage;
using Zelq.Testing;

namespace Zelq.Server.Tests;

/// <summary>Units of work committed together by the one writer: what a failing unit does to the rest of its batch.</summary>
[Trait("Storage", "sqlite")]
public sealed class WriteBatchTests : IDisposable
{
    private readonly TempFolder folder = new("zelq-batch-tests-");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    [Fact]
    public async Task Failing_units_are_undone_alone_and_run_once_while_the_rest_of_their_batch_commits()
    {
        await using var db = new SqliteDatabase(folder.File("zelq.db"), NullLogger.Instance, SqliteCheckpointer.DefaultPassFrames, SqliteCheckpointer.DefaultRestartFrames);
        await db.WriteAsync(ctx => ctx.Exec("CREATE TABLE t (k INTEGER PRIMARY KEY, v TEXT NOT NULL UNIQUE)"), default);

        // The writer is held inside a unit until every unit below is queued, so they all share the next batch.
        using var running = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var holder = db.WriteAsync(ctx =>
        {
            running.Set();
            release.Wait();
            return ctx.Exec("INSERT INTO t (k, v) VALUES (1000, 'held')");
        }, default);
        Assert.True(running.Wait(TimeSpan.FromSeconds(30)));

        var runs = new int[4];
        Task<int> Insert(int k) => db.WriteAsync(ctx => ctx.Exec("INSERT INTO t (k, v) VALUES ($1, $2)", k, "v" + k), default);
        var good = new List<Task<int>> { Insert(1), Insert(2) };
        // Each kind of failure, between units that succeed: after the first failure the batch is run again.
        var duplicate = db.WriteAsync(ctx =>
        {
            Interlocked.Increment(ref runs[0]);
            ctx.Exec("INSERT INTO t (k, v) VALUES (3, 'dup-first')");
            return ctx.Exec("INSERT INTO t (k, v) VALUES (4, 'v1')");
        }, default);
        good.Add(Insert(5));
        var rolledBack = db.WriteAsync<int>(ctx =>
        {
            Interlocked.Increment(ref runs[1]);
            ctx.Exec("INSERT INTO t (k, v) VALUES (6, 'undone')");
            throw new WriteRollback(42);
        }, default);
        good.Add(Insert(7));
        var thrown = db.WriteAsync<int>(ctx =>
        {
            // A unit that would pass when run again must still answer its one failure.
            if (Interlocked.Increment(ref runs[2]) == 1)
            {
                ctx.Exec("INSERT INTO t (k, v) VALUES (8, 'half')");
                throw new InvalidOperationException("first run fails");
            }
            return ctx.Exec("INSERT INTO t (k, v) VALUES (8, 'second run')");
        }, default);
        good.Add(Insert(9));
        // A unit sees the writes of the units before it in its batch, whether or not the batch ran again.
        var seen = db.WriteAsync(ctx =>
        {
            Interlocked.Increment(ref runs[3]);
            return (int)ctx.ScalarLong("SELECT COUNT(*) FROM t")!.Value;
        }, default);
        release.Set();

        Assert.Equal(1, await holder);
        foreach (var task in good) Assert.Equal(1, await task);
        Assert.Equal(19, (await Assert.ThrowsAsync<SqliteException>(() => duplicate)).SqliteErrorCode);
        Assert.Equal(42, await rolledBack);
        Assert.Equal("first run fails", (await Assert.ThrowsAsync<InvalidOperationException>(() => thrown)).Message);
        Assert.Equal(6, await seen);
        Assert.Equal([1, 1, 1], runs[..3]);
        Assert.InRange(runs[3], 1, 2);

        var rows = await db.ReadAsync(async c =>
        {
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT k FROM t ORDER BY k";
            await using var r = await cmd.ExecuteReaderAsync();
            var keys = new List<long>();
            while (await r.ReadAsync()) keys.Add(r.GetInt64(0));
            return keys;
        }, default);
        Assert.Equal([1, 2, 5, 7, 9, 1000], rows);
    }
}
