using Zelq.Engine.Platform;

namespace Zelq.Testing;

/// <summary>A temporary folder of one test or fixture, removed with it.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    /// <summary>The game's data folders inside this one: data here, the cache below it.</summary>
    public AppPaths AppPaths => new(Path, File("cache"));

    public string File(params string[] names) => System.IO.Path.Combine([Path, .. names]);

    public void Dispose()
    {
        // A leftover temporary folder is harmless; a file still held open must not fail the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
