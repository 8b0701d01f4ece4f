namespace Zelq.Engine.Raylib;

/// <summary>
/// Opening a window without a display server ends the process inside the native library, so the
/// environment is checked before anything native is touched.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is available, else a message saying what is missing and how to get one.</summary>
    public static string? MissingDisplayMessage(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
            return null;
        return "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
               "Start the game from a graphical desktop session, or under a virtual display " +
               "(for example: xvfb-run -a dotnet run --project src/Zelq.Desktop).";
    }
}
