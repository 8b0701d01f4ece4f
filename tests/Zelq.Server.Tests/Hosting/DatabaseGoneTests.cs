/*
 * Starts a server on SQLite, logs a player in while storage works, then deletes the database so
 * that the tests' requests fail inside a running server. xUnit goes through the constructor,
 * InitializeAsync, one test and DisposeAsync for each test, so fixture and captured logs are fresh
 * each time and failures can be counted exactly.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Zelq.Server.Tests.Hosting;

/// <summary>A server whose database disappears under it: each area still answers in its own error shape.</summary>
[Trait("Storage", "sqlite")]
public sealed class DatabaseGoneTests : IAsyncLifetime
{
    private readonly LogCapture logs = new();
    private readonly ServerFixture f;
    private readonly ILoggerFactory loggerFactory;

    public DatabaseGoneTests()
    {
        // Trace level lets entries of every severity reach the capture. The factory must be in the
        // fixture before InitializeAsync starts the server.
        loggerFactory = LoggerFactory.Create(b => b.AddProvider(logs).SetMinimumLevel(LogLevel.Trace));
        f = new ServerFixture { LoggerFactory = loggerFactory };
    }
    private string ticket = "";

    public async Task InitializeAsync()
    {
        await f.InitializeAsync();
        ticket = await f.LoginAsync("gone-1");
        // The whole folder is emptied, so side files such as a write-ahead log go with the
        // database. This has to follow the login, which needs working storage.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(f.DatabasePath)!)) File.Delete(file);
        // Pooled connections would keep reading the deleted file.
        SqliteConnection.ClearAllPools();
    }

    public async Task DisposeAsync()
    {
        // The server goes first, as it may still log through the factory while stopping.
        await f.DisposeAsync();
        loggerFactory.Dispose();
    }

    [Fact]
    public async Task An_unexpected_failure_answers_500_in_the_area_shape_and_says_nothing_of_the_cause()
    {
        var (game, gameBody) = await f.GameAsync(HttpMethod.Get, "/wallet/v1/wallet/balance", "gone-1");
        Assert.Equal(HttpStatusCode.InternalServerError, game.StatusCode);
        Assert.Equal(500, gameBody!["code"]!.GetValue<int>());
        // The extra field is a string that itself contains JSON, hence the second parse.
        var status = JsonNode.Parse(gameBody["extra"]!.GetValue<string>())!;
        Assert.Equal(500, status["code"]!.GetValue<int>());
        Assert.DoesNotContain("sqlite", gameBody.ToJsonString(), StringComparison.OrdinalIgnoreCase);

        var (hosted, hostedBody) = await f.SendAsync(f.Hosted(HttpMethod.Get, "inventory", ticket));
        Assert.Equal(HttpStatusCode.InternalServerError, hosted.StatusCode);
        Assert.Equal(500, hostedBody!["code"]!.GetValue<int>());
        Assert.Equal("InternalError", hostedBody["error"]!.GetValue<string>());
        Assert.False(string.IsNullOrEmpty(hostedBody["errorMessage"]!.GetValue<string>()));

        // Each failure is logged once, with its exception.
        var failures = logs.Entries.Where(e => e.Exception is not null && e.Level >= LogLevel.Error).ToList();
        // One failure comes from the wallet request and one from the inventory request.
        Assert.Equal(2, failures.Count);
        Assert.All(failures, e => Assert.IsType<SqliteException>(e.Exception));
    }

    [Fact]
    public async Task Health_answers_503_while_the_database_cannot_be_reached()
    {
        var response = await f.Http.GetAsync("/health");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal("unavailable", body["status"]!.GetValue<string>());
        // The indexer gives null for an absent property as well as for a null one, so either form
        // passes.
        Assert.Null(body["schemaVersion"]);
    }
}
