/*
 * Finds or creates the folders that test runs write to.
 */
namespace Zelq.EndToEnd.Tests.Desktop;

internal static class TestPaths
{
    /// <summary>The repository's artifacts/ folder (kept out of git), where screenshots of test runs go.</summary>
    public static string Artifacts(string sub)
    {
        // Climbs from the test binaries to the first folder that holds Zelq.slnx; if the root is
        // passed without a match, the temp folder is used.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zelq.slnx")))
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts", sub)).FullName;
        }
        return Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "zelq-artifacts", sub)).FullName;
    }

    /// <summary>
    /// The random name gives each call an empty folder.
    /// </summary>
    public static string NewTempDirectory() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "zelq-e2e-" + Guid.NewGuid().ToString("N"))).FullName;
}
