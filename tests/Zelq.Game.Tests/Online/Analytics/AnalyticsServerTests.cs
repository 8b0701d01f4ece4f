/*
 * Runs the analytics client over real sockets against a server started in the same process, and
 * then reads the server's database to see what was stored. A first client has no server to reach
 * and leaves its events in the backup file; a second one, given the same folders, sends them ahead
 * of its own. The first has to be paused and disposed before the second starts, because the file
 * is all that links them.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Zelq.Server;
using Zelq.Testing;

namespace Zelq.Game.Tests.Online.Analytics;

/// <summary>The analytics client against the real game server, started in this process.</summary>
public class AnalyticsServerTests
{
    [Fact]
    public async Task Batches_reach_the_real_server_and_are_stored_with_the_events_an_earlier_run_could_not_send()
    {
        using var folder = new TempFolder("zelq-analytics-");
        var paths = folder.AppPaths;
        string database = Path.Combine(paths.PersistentDataPath, "server", "zelq.db");

        // A first run finds no server (nothing listens on port 1), pauses and ends.
        string? firstSession;
        using (var offline = new AnalyticsClient(paths, realServerUrl: "http://127.0.0.1:1"))
        {
            offline.Api.SetUserId("player-1");
            offline.Api.SetPaused(false);
            firstSession = offline.Api.sessionId;
            offline.Add("offline-1", "offline-2");
            // Status 0 in the log shows that a send was tried and got no answer, so the pause that
            // follows saves events that have already failed once.
            Assert.True(offline.Test.StepUntil(() => offline.Logs.Texts.Contains("Api call [Zelq.Game.Online.Vantor.PostEventsResult]: 0")),
                string.Join("\n", offline.Logs.Texts));
            offline.Api.SetPaused(true);
        }

        await using var server = await ZelqServer.StartAsync(new ZelqServerOptions { StoragePath = database, ScheduleProfile = "demo", RunScheduler = false });
        using var online = new AnalyticsClient(paths, server.BaseUrl);
        online.Api.SetUserId("player-1");
        online.Api.SetPaused(false);
        // One more than the 400 events a batch may hold, so together with the two saved ones (403)
        // more than one request is needed.
        var names = Enumerable.Range(0, 401).Select(i => "e" + i).ToArray();
        online.Add(names);
        // The backup file goes once nothing is left unsent.
        Assert.True(online.Test.StepUntil(() => !File.Exists(online.Api.BackupPath), 60, 0.05), "the events were not all accepted");

        var stored = new List<(string Name, string Type, string? User, string? Session, JsonNode Body)>();
        await using (var db = new SqliteConnection($"Data Source={database};Mode=ReadOnly"))
        {
            await db.OpenAsync();
            using var query = db.CreateCommand();
            query.CommandText = "SELECT name, type, user_id, session_id, body FROM analytics_events ORDER BY id";
            using var rows = await query.ExecuteReaderAsync();
            while (await rows.ReadAsync())
                stored.Add((rows.GetString(0), rows.GetString(1), rows.IsDBNull(2) ? null : rows.GetString(2),
                    rows.IsDBNull(3) ? null : rows.GetString(3), JsonNode.Parse(rows.GetString(4))!));
        }
        // Ordering by row id gives the order of storing: the saved events come before the new
        // ones.
        Assert.Equal(["offline-1", "offline-2", .. names], stored.Select(s => s.Name));
        Assert.All(stored, s => Assert.Equal(("game_specific", "player-1"), (s.Type, s.User)));
        // An event keeps the session in which it was added, even when a later run sends it.
        Assert.Equal([firstSession, firstSession], stored.Take(2).Select(s => s.Session));
        Assert.All(stored.Skip(2), s => Assert.Equal(online.Api.sessionId, s.Session));
        // Add numbers events from 0, so the last of 401 carries 400.
        Assert.Equal(400, (int)stored[^1].Body["event_data"]!["n"]!);
    }
}
