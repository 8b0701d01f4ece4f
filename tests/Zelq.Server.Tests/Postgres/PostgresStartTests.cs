/*
 * Exercises server start-up against real PostgreSQL databases obtained from PostgresCluster. One
 * test runs the whole program through ServerProgram.RunAsync with captured writers, so exit code
 * and printed text can be checked. The other starts several ServerFixture servers on one shared
 * connection string, then reads schema_version directly and compares the events each server
 * returns.
 */
using Npgsql;
using Zelq.Server.Hosting;

namespace Zelq.Server.Tests.Postgres;

/// <summary>Starting on PostgreSQL: the schema made once however many instances start together, and a refused login told in one line.</summary>
[Trait("Storage", "postgres")]
public sealed class PostgresStartTests
{
    [Fact]
    public async Task A_wrong_password_ends_the_start_with_one_line_naming_the_setting_and_not_the_password()
    {
        // Only the password is replaced, so the host, port and database stay valid and the login
        // itself is what gets refused.
        var database = new NpgsqlConnectionStringBuilder(await PostgresCluster.CreateDatabaseAsync()) { Password = "not-the-password" }.ConnectionString;
        var output = new StringWriter();
        var error = new StringWriter();

        var code = await ServerProgram.RunAsync(
            ["--urls", "http://127.0.0.1:0", "--Storage:Provider=postgres", "--Storage:ConnectionString", database], output, error);

        Assert.Equal(1, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Storage:ConnectionString", line, StringComparison.Ordinal);
        Assert.Contains("refused the user name or password", line, StringComparison.Ordinal);
        Assert.DoesNotContain("not-the-password", output.ToString() + error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Instances_starting_together_on_a_new_database_make_its_schema_once()
    {
        var database = await PostgresCluster.CreateDatabaseAsync();
        // A given ConnectionString puts each fixture on PostgreSQL whatever ZELQ_TEST_STORAGE
        // says, and stops it creating its own database. ToList matters: a lazy sequence would
        // build new, uninitialised fixtures on each later enumeration.
        var fixtures = Enumerable.Range(0, 3).Select(_ => new ServerFixture { ConnectionString = database }).ToList();
        await Task.WhenAll(fixtures.Select(f => f.InitializeAsync()));
        try
        {
            await using var connection = new NpgsqlConnection(database);
            await connection.OpenAsync();
            await using var cmd = new NpgsqlCommand("SELECT COUNT(*), COUNT(DISTINCT version) FROM schema_version", connection);
            await using var r = await cmd.ExecuteReaderAsync();
            await r.ReadAsync();
            // Equal counts mean no version was recorded twice; six steps applied by two instances
            // would give 12 rows but 6 distinct versions.
            Assert.Equal(r.GetInt64(1), r.GetInt64(0));
            Assert.True(r.GetInt64(0) >= 6);
            // All three serve the same seeded events.
            var lists = await Task.WhenAll(fixtures.Select(f => f.CurrentEventsAsync()));
            Assert.All(lists, l => Assert.Equal(lists[0].ToJsonString(), l.ToJsonString()));
        }
        finally
        {
            foreach (var f in fixtures) await f.DisposeAsync();
        }
    }
}
