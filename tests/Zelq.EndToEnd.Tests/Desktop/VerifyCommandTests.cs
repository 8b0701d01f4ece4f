/*
 * Runs the executable's verify command as a separate process against a server hosted in the test,
 * and checks its three exit codes. The server runs on a fake clock with its scheduler off, so a
 * draw is made only when the test moves the clock and asks for the due work. The same event is
 * verified before its draw, after it, and with a ticket that is not in it; calls that cannot be
 * carried out come last.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Zelq.Server;

namespace Zelq.EndToEnd.Tests.Desktop;

/// <summary>The executable's "verify" against a real server: one line per check and the exit code of the outcome.</summary>
public sealed class VerifyCommandTests
{
    [Fact]
    public async Task Verify_prints_a_line_per_check_and_exits_0_1_or_2()
    {
        var directory = TestPaths.NewTempDirectory();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 12, 0, 30, TimeSpan.Zero));
        await using var server = await ZelqServer.StartAsync(new ZelqServerOptions
        {
            StoragePath = Path.Combine(directory, "zelq.db"), ScheduleProfile = "fast", TimeProvider = clock, RunScheduler = false,
        });
        // With the scheduler off, this call is what creates the events the request below lists.
        await server.RunDueWorkAsync();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var request = new HttpRequestMessage(HttpMethod.Get, "/event/v1/events");
        request.Headers.Add("X-Api-Key", Zelq.Game.Core.Configuration.GameSettings.Current["Keys:GameApiKey"]);
        request.Headers.Add("X-Client-Token", Zelq.Game.Core.Configuration.GameSettings.Current["Keys:ClientToken"]);
        request.Headers.Add("X-User-Id", "verify");
        var events = JsonNode.Parse(await (await http.SendAsync(request)).Content.ReadAsStringAsync())!.AsArray();
        // Ordinal order of the start times picks the earliest event, the first whose draw falls
        // due.
        var first = events.OrderBy(e => e!["eventStartTime"]!.GetValue<string>(), StringComparer.Ordinal).First()!;
        var eventId = first["id"]!.GetValue<string>();

        // The draw does not exist yet: the check was carried out but did not hold, which is exit
        // code 1.
        var early = ZelqProcess.Run(["verify", "--backend", server.BaseUrl, "--event", eventId]);
        Assert.Equal(1, early.ExitCode);
        Assert.Contains("has not been made yet", early.Output);

        // The clock must reach the start time before the due work runs, or no draw would be made.
        clock.SetUtcNow(DateTimeOffset.Parse(first["eventStartTime"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture));
        await server.RunDueWorkAsync();
        var holds = ZelqProcess.Run(["verify", "--backend", server.BaseUrl, "--event", eventId]);
        Assert.Equal(0, holds.ExitCode);
        var lines = holds.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("PASS", l));

        var stranger = ZelqProcess.Run(["verify", "--backend", server.BaseUrl, "--event", eventId, "--ticket", "424242"]);
        Assert.Equal(1, stranger.ExitCode);
        Assert.Contains("FAIL  tickets", stranger.Output);

        // Exit code 2 covers calls that reach no verdict: no server, an unknown event or bad
        // arguments.
        foreach (var (args, message) in new (string[], string)[]
        {
            (["verify", "--backend", "http://127.0.0.1:9", "--event", eventId], "cannot be reached"),
            (["verify", "--backend", server.BaseUrl, "--event", "no-such-draw"], "does not know event"),
            (["verify", "--backend", "ftp://example", "--event", eventId], "needs an http or https address"),
            (["verify", "--backend", server.BaseUrl], "'--event' is required"),
            (["verify", "--backend", server.BaseUrl, "--event", eventId, "--ticket", "seven"], "seven"),
        })
        {
            var (code, _, error) = ZelqProcess.Run(args);
            Assert.Equal(2, code);
            Assert.Contains(message, error);
            // This is how .NET indents stack trace lines, so the user must get a message and not a
            // raw exception.
            Assert.DoesNotContain("   at ", error);
        }
    }
}
