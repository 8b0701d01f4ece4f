/*
 * Checks how the desktop executable reads its command line and how the result is layered into the
 * game's configuration. The parsing tests go through one helper that gives the parser two
 * in-memory writers, so a test sees the options, the exit code and both texts without starting a
 * process. The last test leaves the parser out: it builds configurations from an options object
 * and a dictionary that plays the environment, then compares them key by key.
 */
using Zelq.Desktop;

namespace Zelq.EndToEnd.Tests.Desktop;

public class DesktopOptionsTests
{
    private static (DesktopOptions.Outcome Outcome, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Tuple elements are evaluated from left to right, so the parser has finished writing
        // before the two texts are read.
        return (DesktopOptions.Parse(args, output, error), output.ToString(), error.ToString());
    }

    [Fact]
    public void Reads_every_option()
    {
        var (outcome, _, error) = Parse("--backend", "https://backend.example:8443/", "--data-dir", "/tmp/zelq a",
            "--window", "600x1000", "--screenshot", "shot.png", "--exit-after", "2.5", "--automation", "0",
            "--scene", "engine-check");

        Assert.Equal("", error);
        // The comparison is by value, so an option that was parsed but not stored fails here. The
        // data directory holds a space and still arrives whole, because it is one argument.
        Assert.Equal(new DesktopOptions
        {
            Backend = "https://backend.example:8443/", DataDir = "/tmp/zelq a", WindowWidth = 600, WindowHeight = 1000,
            Screenshot = "shot.png", ExitAfter = 2.5, AutomationPort = 0, Scene = "engine-check",
        }, outcome.Options);
    }

    [Fact]
    public void Defaults_leave_everything_to_the_settings_and_a_screenshot_waits_five_seconds()
    {
        Assert.Equal(new DesktopOptions(), Parse().Outcome.Options);
        // With a screenshot and no --exit-after, the parser itself fills in the 5 seconds.
        Assert.Equal(5, Parse("--screenshot", "a.png").Outcome.Options!.ExitAfter);
    }

    [Theory]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("--window 540", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 20x20", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window axb", "--window needs WIDTHxHEIGHT")]
    [InlineData("--backend ftp://host/", "--backend needs an http or https URL")]
    [InlineData("--backend localhost:8080", "--backend needs an http or https URL")]
    [InlineData("--screenshot shot.jpg", "must end in .png")]
    [InlineData("--exit-after 0", "--exit-after needs a positive number")]
    [InlineData("--exit-after soon", "--exit-after needs a positive number")]
    [InlineData("--automation 70000", "from 0 to 65535")]
    [InlineData("--automation http", "from 0 to 65535")]
    [InlineData("--scene lottery", "lottery")]
    [InlineData("--data-dir", "--data-dir")]
    public void Bad_command_lines_print_the_reason_and_the_usage_and_exit_2(string line, string reason)
    {
        // The split is on single spaces, so no value in the cases may contain one. "--data-dir"
        // alone gives one argument and tests the missing value; 20x20 is well formed and still
        // refused.
        var (outcome, output, error) = Parse(line.Split(' '));

        Assert.Equal((null, 2), (outcome.Options, outcome.ExitCode));
        Assert.Contains(reason, error);
        Assert.Contains("Usage:", error);
        Assert.Contains("--automation", error);
        Assert.Equal("", output);
    }

    [Fact]
    public void Help_prints_the_usage_of_every_option_and_exits_0()
    {
        var (outcome, output, error) = Parse("--help");

        // Help also yields no options, so only the exit code tells it from a bad command line: 0
        // here, 2 there.
        Assert.Equal((null, 0), (outcome.Options, outcome.ExitCode));
        foreach (var option in new[] { "--backend <URL>", "--data-dir <DIR>", "--window <WxH>", "--screenshot <FILE>",
                     "--exit-after <SECONDS>", "--automation <PORT>", "--scene <NAME>" })
            Assert.Contains(option, output);
        Assert.Equal("", error);
    }

    [Fact]
    public void Settings_come_from_appsettings_then_the_environment_then_the_command_line()
    {
        // The ZELQ__ prefix is dropped and each further double underscore becomes a colon, so
        // ZELQ__Backend__BaseUrl sets Backend:BaseUrl. The OTHER__ entry must have no effect.
        var env = new Dictionary<string, string?>
        {
            ["ZELQ__Backend__BaseUrl"] = "http://from-env:1/",
            ["ZELQ__Links__SupportEmail"] = "help@env.example",
            ["OTHER__Links__PrivacyUrl"] = "http://ignored/",
        };

        var fromFile = DesktopApp.BuildConfiguration(new DesktopOptions(), new Dictionary<string, string?>());
        var fromEnv = DesktopApp.BuildConfiguration(new DesktopOptions(), env);
        var fromLine = DesktopApp.BuildConfiguration(new DesktopOptions { Backend = "http://from-line:2/" }, env);

        Assert.Equal("", fromFile["Backend:BaseUrl"]); // empty: the embedded server
        Assert.Equal(36, fromFile["Keys:GameApiKey"]!.Length);
        Assert.Equal(("http://from-env:1/", "help@env.example"), (fromEnv["Backend:BaseUrl"], fromEnv["Links:SupportEmail"]));
        // Compared with the file's own value, which shows that the variable with the foreign
        // prefix did not get through.
        Assert.Equal(fromFile["Links:PrivacyUrl"], fromEnv["Links:PrivacyUrl"]);
        Assert.Equal("http://from-line:2/", fromLine["Backend:BaseUrl"]);
    }
}
