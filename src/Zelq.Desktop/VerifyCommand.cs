/*
 * Runs one DrawVerification from command-line arguments and turns its outcome into text and an
 * exit code. Create declares the options and their validators, and its action passes the parsed
 * values to RunAsync. RunAsync deals first with the outcomes that have no results to list, then
 * prints the results. Findings about the draw go to output, while an unknown event or a failed
 * request goes to error.
 */
using System.CommandLine;
using System.Globalization;
using Zelq.Game.Fairness;

namespace Zelq.Desktop;

/// <summary>
/// "verify": checks one draw against a server from the command line with the game's own checker and
/// prints one line per check. Exit 0 when all hold, 1 when any does not, 2 for bad arguments or a
/// server that cannot be reached.
/// </summary>
internal static class VerifyCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var backend = new Option<string>("--backend") { Required = true, HelpName = "URL", Description = "The game server that published the draw." };
        backend.Validators.Add(r => RequireHttp(r, "--backend"));
        var eventId = new Option<string>("--event") { Required = true, HelpName = "ID", Description = "The draw (event id) to check." };
        var tickets = new Option<long[]>("--ticket") { HelpName = "ID", Description = "A ticket of yours whose inclusion to check; may be given more than once.", AllowMultipleArgumentsPerToken = false };
        var beacon = new Option<string?>("--beacon") { HelpName = "URL", Description = "The public randomness beacon, to check a draw that used one." };
        beacon.Validators.Add(r => RequireHttp(r, "--beacon"));
        var command = new Command("verify", "Check a draw: commitment, ticket set, numbers, prizes and beacon.") { backend, eventId, tickets, beacon };
        // The two required options can be taken as non-null because the action does not run when
        // parsing reported errors. Without any --ticket the list is empty, not null.
        command.SetAction((result, ct) => RunAsync(result.GetValue(backend)!, result.GetValue(eventId)!, result.GetValue(tickets) ?? [], result.GetValue(beacon), output, error, ct));
        return command;
    }

    private static void RequireHttp(System.CommandLine.Parsing.OptionResult result, string name)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : null;
        // A missing value passes here, leaving that error to the parser. Otherwise the text must
        // be an absolute address with one of the two schemes: "localhost:8080" is rejected for
        // lacking one.
        if (text is null || Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") return;
        result.AddError($"{name} needs an http or https address, not '{text}'.");
    }

    public static async Task<int> RunAsync(string backend, string eventId, long[] tickets, string? beacon, TextWriter output, TextWriter error, CancellationToken ct)
    {
        // The client's own limit is switched off so that it cannot cut a request short: time
        // limits come from the token sources the transport creates for each timeout.
        using var http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        var client = new FairDrawClient(new Zelq.Game.Online.Transport.BackendTransport(() => http, timeout => new CancellationTokenSource(timeout)), backend);
        DrawVerification run;
        try
        {
            run = await DrawVerification.RunAsync(client, eventId, tickets.Select(id => new FairTicket { id = id }).ToList(), null, null, null,
                beacon, null, ct).ConfigureAwait(false);
        }
        catch (FairDrawException e)
        {
            error.WriteLine("zelq verify: " + e.Message);
            return 2;
        }
        switch (run.Status)
        {
            case DrawVerificationStatus.UnknownEvent:
                error.WriteLine($"zelq verify: {backend} does not know event '{eventId}'.");
                return 2;
            case DrawVerificationStatus.NotVerifiable:
                output.WriteLine("This draw was made before draws could be verified.");
                return 1;
            case DrawVerificationStatus.NotDrawn:
                output.WriteLine("This draw has not been made yet.");
                return 1;
        }
        // The name is padded to 11 characters, one more than "commitment", so the explanations
        // line up.
        foreach (var r in run.Results)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(r.Holds ? "PASS" : "FAIL")}  {Name(r.Check),-11} {r.Explain()}"));
        // The exit code follows the overall status, not the printed lines.
        return run.Status == DrawVerificationStatus.Verified ? 0 : 1;
    }

    /// <summary>
    /// Tiers are shown as "prizes". The last arm catches every other value, so a new kind of check
    /// would be labelled "beacon" until it gets its own arm.
    /// </summary>
    private static string Name(DrawCheck check) => check switch
    {
        DrawCheck.Commitment => "commitment",
        DrawCheck.Tickets => "tickets",
        DrawCheck.Numbers => "numbers",
        DrawCheck.Tiers => "prizes",
        _ => "beacon",
    };
}
