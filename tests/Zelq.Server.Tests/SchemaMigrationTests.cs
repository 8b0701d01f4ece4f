/*
 * Checks how a SQLite store opens a file whose schema version differs from the server's own. The
 * first test applies just the early migrations, seeds rows with plain SQL, then lets
 * LotteryStore.InitializeAsync bring the file up to date before reading the rows back and trying
 * the newer constraints. The second records a version above the known ones and expects
 * initialisation to throw. Both work on one file in a temporary folder belonging to the test
 * instance.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Zelq.Server.Storage;
using Zelq.Testing;

namespace Zelq.Server.Tests;

/// <summary>Databases written by earlier versions of the server open with their rows and gain the newer steps.</summary>
[Trait("Storage", "sqlite")]
public sealed class SchemaMigrationTests : IDisposable
{
    private readonly TempFolder folder = new("zelq-migration-tests-");

    private string DatabasePath => folder.File("zelq.db");

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, which can block
        // deleting the folder on some systems, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    [Fact]
    public async Task A_database_without_keys_keeps_its_rows_and_refuses_rows_naming_no_player_afterwards()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // Stops at version 2 to leave an old-style file. The block disposes this database before
        // the seeding connection opens the same path.
        await using (var old = new SqliteDatabase(DatabasePath, NullLogger.Instance, SqliteCheckpointer.DefaultPassFrames, SqliteCheckpointer.DefaultRestartFrames))
            await old.MigrateAsync(SchemaMigrations.All.Where(m => m.Version <= 2).ToList(), NullLogger.Instance, default);
        await using (var seed = new SqliteConnection("Data Source=" + DatabasePath))
        {
            await seed.OpenAsync();
            await using var cmd = seed.CreateCommand();
            // The rows agree with each other: 1000 - 250 = 750 matches both the last balance_after
            // and the player's coins, and the ledger and session rows point at player 7, so they
            // satisfy a later foreign key.
            cmd.CommandText = """
                INSERT INTO players (id, player_key, hosted_id, coins, created_at) VALUES (7, 'old_player', 'H7', 750, 0);
                INSERT INTO ledger (player_id, account, delta, balance_after, kind, reference, created_at) VALUES (7, 'coins', 1000, 1000, 'startingCoins', 'setup', 1);
                INSERT INTO ledger (player_id, account, delta, balance_after, kind, reference, created_at) VALUES (7, 'coins', -250, 750, 'ticketPurchase', 'e1', 2);
                INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES ('h', 7, 99);
                """;
            await cmd.ExecuteNonQueryAsync();
        }

        await using var store = LotteryStore.Sqlite(DatabasePath, NullLogger.Instance);
        await store.InitializeAsync();

        Assert.Equal(750, (await store.FindPlayerAsync("old_player"))!.Coins);
        // Entries come back newest first, so the purchase of -250 precedes the starting 1000.
        Assert.Equal([-250L, 1000L], (await store.GetLedgerAsync("old_player", null, 10)).Select(e => e.Delta));
        Assert.Equal(7, (await store.FindSessionAsync("h"))!.PlayerId);
        // The only player has id 7, so a session for 404 must be rejected by the database's
        // foreign key.
        var orphan = await Assert.ThrowsAsync<SqliteException>(() => store.CreateSessionAsync("x", 404, now.AddHours(1), now));
        Assert.Contains("FOREIGN KEY", orphan.Message, StringComparison.Ordinal);
        // The impression limit still reads its own index after the ledger was rebuilt.
        await store.StartAdSessionAsync("old_player", "ad-1", 1, now.Date, now);
        // Both sessions are started before either is credited, so the limit of 1 is met at the
        // second credit, not at the start of the session.
        await store.StartAdSessionAsync("old_player", "ad-2", 1, now.Date, now);
        var credited = await store.CreditAdImpressionAsync("old_player", "ad-1", 100, 1, now.Date, now, now);
        Assert.Equal(BalanceOutcomeStatus.Done, credited.Status);
        Assert.Equal(BalanceOutcomeStatus.LimitReached, (await store.CreditAdImpressionAsync("old_player", "ad-2", 100, 1, now.Date, now, now)).Status);
    }

    [Fact]
    public async Task A_database_newer_than_the_server_is_not_opened()
    {
        await using (var store = LotteryStore.Sqlite(DatabasePath, NullLogger.Instance))
        {
            await store.InitializeAsync();
            // 999 stands above the versions the migrations have recorded, and the store is
            // disposed before the file is opened again.
            await store.Database.WriteAsync(ctx => ctx.Exec("INSERT INTO schema_version (version) VALUES (999)"), default);
        }
        await using var again = LotteryStore.Sqlite(DatabasePath, NullLogger.Instance);
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => again.InitializeAsync());
        // The message has to name the version found in the file.
        Assert.Contains("999", error.Message, StringComparison.Ordinal);
    }
}
