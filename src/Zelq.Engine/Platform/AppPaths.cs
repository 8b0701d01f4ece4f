namespace Zelq.Engine.Platform;

/// <summary>
/// Where the application keeps its files: the persistent data folder and the cache folder, after
/// the XDG base-directory rules ($XDG_DATA_HOME/zelq, $XDG_CACHE_HOME/zelq), unless overridden.
/// </summary>
public sealed class AppPaths
{
    public const string AppFolderName = "zelq";

    public AppPaths(string persistentDataPath, string temporaryCachePath)
    {
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
        TemporaryCachePath = Path.GetFullPath(temporaryCachePath);
    }

    public string PersistentDataPath { get; }
    public string TemporaryCachePath { get; }

    /// <summary>
    /// The XDG folders; with <paramref name="dataDirOverride"/> both live under that folder instead
    /// (data in it, cache in its "cache" subfolder), which keeps a test or a second profile apart.
    /// </summary>
    public static AppPaths FromEnvironment(string? dataDirOverride = null)
    {
        if (!string.IsNullOrEmpty(dataDirOverride))
            return new AppPaths(dataDirOverride, Path.Combine(dataDirOverride, "cache"));
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string dataHome = XdgOrDefault("XDG_DATA_HOME", Path.Combine(home, ".local", "share"));
        string cacheHome = XdgOrDefault("XDG_CACHE_HOME", Path.Combine(home, ".cache"));
        return new AppPaths(Path.Combine(dataHome, AppFolderName), Path.Combine(cacheHome, AppFolderName));
    }

    // The XDG rules ignore relative paths in these variables.
    private static string XdgOrDefault(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
    }

    /// <summary>Creates both folders; throws a clear error when they cannot be written.</summary>
    public void EnsureWritable()
    {
        foreach (var dir in new[] { PersistentDataPath, TemporaryCachePath })
        {
            try
            {
                Directory.CreateDirectory(dir);
                var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"The folder '{dir}' cannot be written: {e.Message}", e);
            }
        }
    }
}
