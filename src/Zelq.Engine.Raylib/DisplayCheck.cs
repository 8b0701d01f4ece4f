using System.Runtime.InteropServices;

namespace Zelq.Engine.Raylib;

/// <summary>
/// Opening a window without a usable display ends the process inside the native library, so the
/// display is checked before anything native is touched: first the environment, then a real
/// connection to the X server (the window library speaks X11; Wayland desktops provide XWayland).
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is named in the environment, else a message saying what is missing and how to get one.</summary>
    public static string? MissingDisplayMessage(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
            return null;
        return "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
               "Start the game from a graphical desktop session, or under a virtual display " +
               "(for example: xvfb-run -a dotnet run --project src/Zelq.Desktop).";
    }

    /// <summary>Null when a window can be opened, else why not: no display named, or the named one cannot be reached.</summary>
    public static string? CannotOpenMessage(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (MissingDisplayMessage(environment) is { } missing) return missing;
        var display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "Only a Wayland display is set (WAYLAND_DISPLAY) and the window needs X11: " +
                   "enable XWayland in the desktop session so that DISPLAY is set.";
        return ProbeX11(display);
    }

    private static unsafe string? ProbeX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "The X11 client library (libX11.so.6) is missing: install the package libx11-6.";
        var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        nint connection;
        fixed (byte* p = name) connection = open(p);
        if (connection == 0)
            return $"The display '{display}' (DISPLAY) cannot be opened: is its X server running, and may this user connect to it?";
        close(connection);
        return null;
    }
}
