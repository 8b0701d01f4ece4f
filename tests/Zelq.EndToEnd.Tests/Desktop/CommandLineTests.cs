/*
 * Runs the real executable as a child process and checks its exit code and error text for starts
 * that end before a window opens. Help exits with 0, an unknown option with 2, and an unusable
 * environment or setting with 1. Tests that get past the options use a fresh data directory, so
 * runs share no state.
 */
namespace Zelq.EndToEnd.Tests.Desktop;

/// <summary>The executable's exits that need no window.</summary>
public class CommandLineTests
{
    [Fact]
    public void Help_and_unknown_options_exit_with_0_and_2()
    {
        var help = ZelqProcess.Run(new[] { "--help" });
        var unknown = ZelqProcess.Run(new[] { "--fullscreen" });

        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--data-dir <DIR>", help.Output);
        Assert.Equal(2, unknown.ExitCode);
        Assert.Contains("'--fullscreen'", unknown.Error);
        Assert.Contains("Usage:", unknown.Error);
    }

    [Fact]
    public void An_unusable_data_directory_is_a_clear_error()
    {
        var root = TestPaths.NewTempDirectory();
        // A regular file stands where a parent folder is needed, so no directory can be created
        // below it.
        var file = Path.Combine(root, "not-a-folder");
        File.WriteAllText(file, "");

        var (code, _, error) = ZelqProcess.Run(new[] { "--data-dir", Path.Combine(file, "zelq") });

        Assert.Equal(1, code);
        Assert.Contains("zelq: the data directory cannot be used.", error);
        Assert.Contains(Path.Combine(file, "zelq"), error);
    }

    [Fact]
    public void A_backend_address_from_the_environment_that_is_no_URL_is_refused_without_echoing_it()
    {
        // Double underscores separate the levels of a setting name, so this variable sets
        // Backend:BaseUrl. The value has no http or https scheme, and its last part marks text
        // that must not reach the output.
        var (code, _, error) = ZelqProcess.Run(new[] { "--data-dir", TestPaths.NewTempDirectory() },
            new Dictionary<string, string?> { ["ZELQ__Backend__BaseUrl"] = "backend.example:8080/s3cret" });

        Assert.Equal(1, code);
        Assert.Contains("The setting Backend:BaseUrl is not an http or https URL.", error);
        Assert.DoesNotContain("s3cret", error);
    }

    /// <summary>
    /// With null for both variables none is set; with ":65000" a display is named but cannot be
    /// opened, and the message must tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(null, "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set.")]
    [InlineData(":65000", "The display ':65000' (DISPLAY) cannot be opened")]
    public void Without_a_usable_display_it_says_so_instead_of_crashing(string? display, string message)
    {
        var dataDir = TestPaths.NewTempDirectory();
        var (code, _, error) = ZelqProcess.Run(new[] { "--data-dir", dataDir },
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, code);
        Assert.Contains(message, error);
        // The message is in the log file too, for a player who started the game from a launcher.
        Assert.Contains(message, File.ReadAllText(Path.Combine(dataDir, "logs", "zelq.log")));
    }
}
