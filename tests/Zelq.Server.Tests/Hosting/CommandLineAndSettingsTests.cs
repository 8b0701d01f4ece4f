/*
 * Runs the server's entry point, its command-line parser and a full start in process, checking
 * exit codes, messages, the choice of listening address and how settings reach the bound options.
 * Refused command lines are table rows fed to one test, which also demands that the disk stays
 * untouched. xUnit builds a new instance for each case, so the storage folder named by the
 * instance belongs to that case alone, and Dispose removes it if a server made it.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting;
using Zelq.Server.Hosting.Settings;

namespace Zelq.Server.Tests.Hosting;

/// <summary>The standalone server's command line and settings check, run as the process runs them.</summary>
public sealed class CommandLineAndSettingsTests : IDisposable
{
    /// <summary>
    /// Just a name is composed here. Creating the folder in advance would break the check that a
    /// refused start leaves none behind.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "zelq-cli-tests-" + Guid.NewGuid().ToString("N"));

    private string Database => Path.Combine(directory, "zelq.db");

    /// <summary>
    /// Each row holds the arguments, the exit code and a fragment expected on the error output.
    /// Code 2 marks arguments that cannot be read as settings, such as the unknown section in
    /// Schedul:Profile; code 1 marks a known section with an unknown name, as in Schedule:Profil,
    /// or a value that fails its check.
    /// </summary>
    public static TheoryData<string[], int, string> Cases => new()
    {
        { ["--help"], 0, "" },
        { ["--bogus"], 2, "--bogus" },
        { ["--Schedul:Profile=fast"], 2, "Schedul:Profile" },
        { ["--Schedule:Profile"], 2, "--Schedule:Profile needs a value" },
        { ["--Schedule:Profil=fast"], 1, "Schedule:Profil is not a setting" },
        { ["--Schedule:Profile=weekly"], 1, "Schedule:Profile must be" },
        { ["--Schedule:TickSeconds=0"], 1, "Schedule:TickSeconds" },
        { ["--Schedule:TickSeconds", "soon"], 1, "Schedule:TickSeconds" },
        { ["--Keys:GameApiKey="], 1, "Keys:GameApiKey" },
        { ["--Storage:Provider=oracle"], 1, "Storage:Provider" },
        { ["--Storage:Provider=postgres"], 1, "Storage:ConnectionString must name the database" },
        { ["--Storage:Provider=postgres", "--Storage:ConnectionString", "Host=127.0.0.1;Port=1;Username=zelq;Password=secret-1"], 1, "Storage:ConnectionString: the database 127.0.0.1:1/" },
        { ["--Storage:Provider=postgres", "--Storage:ConnectionString", "Hots=db"], 1, "Storage:ConnectionString is not a valid connection string" },
        { ["--Players:StartingCoins=-5"], 1, "Players:StartingCoins" },
        { ["--Limits:MaxBodyBytes=2000000"], 1, "Limits:MaxAnalyticsBodyBytes must be at least Limits:MaxBodyBytes" },
        { ["--Payouts:ExchangeRate=0"], 1, "Payouts:ExchangeRate" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_command_line_that_does_not_start_the_server_exits_with_its_code_and_creates_nothing(string[] args, int exitCode, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Bounds a row that starts the server by mistake: the token is cancelled after 60 seconds.
        using var safety = new CancellationTokenSource(TimeSpan.FromSeconds(60));

        // The shared arguments follow the row's own, so a bare --Schedule:Profile is followed by
        // --urls, which must not be taken as its value.
        var code = await ServerProgram.RunAsync([.. args, "--urls", "http://127.0.0.1:0", "--Storage:Path=" + Database], output, error, safety.Token);

        Assert.Equal(exitCode, code);
        Assert.False(File.Exists(Database), "the database was created");
        Assert.False(Directory.Exists(directory), "the data folder was created");
        if (exitCode == 0)
        {
            Assert.Contains("--urls", output.ToString(), StringComparison.Ordinal);
            Assert.Contains("Schedule:Profile", output.ToString(), StringComparison.Ordinal);
            Assert.DoesNotContain(ServerFixture.ManagementKey, output.ToString(), StringComparison.Ordinal);
            Assert.Empty(error.ToString());
        }
        else
        {
            Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        }
        // A settings error must be a single line, not a stack trace; dropping empty entries
        // ignores the final line break.
        if (exitCode == 1) Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData(new[] { "--urls", "http://0.0.0.0:9000" }, "http://127.0.0.1:7000", "http://0.0.0.0:9000")]
    [InlineData(new[] { "--urls=http://0.0.0.0:9000" }, null, "http://0.0.0.0:9000")]
    [InlineData(new string[0], "http://127.0.0.1:7000", "http://127.0.0.1:7000")]
    [InlineData(new string[0], null, ServerCommandLine.DefaultUrls)]
    public void The_listening_address_comes_from_urls_then_the_environment_then_the_default(string[] args, string? environment, string expected)
    {
        // The environment is passed in as a lookup, so the real process environment plays no part.
        // With both sources given, port 9000 from the arguments must win over 7000.
        var parsed = ServerCommandLine.Parse(args, TextWriter.Null, TextWriter.Null, name => name == "ZELQ__Urls" ? environment : null);

        Assert.Equal(expected, parsed.CommandLine!.Urls);
    }

    [Fact]
    public async Task Settings_from_the_command_line_reach_the_server_in_both_forms()
    {
        // One setting is given as two arguments and the other joined by an equals sign; both must
        // survive parsing and then binding.
        await using var server = await ZelqServer.StartAsync(new ZelqServerOptions
        {
            StoragePath = Database,
            RunScheduler = false,
            Args = ServerCommandLine.Parse(["--Schedule:Profile", "fast", "--Players:StartingCoins=7"], TextWriter.Null, TextWriter.Null).CommandLine!.SettingArgs,
        });

        Assert.Equal(7, server.Services.GetRequiredService<IOptions<PlayersOptions>>().Value.StartingCoins);
        Assert.Equal("fast", server.Services.GetRequiredService<IOptions<ScheduleOptions>>().Value.Profile);
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
