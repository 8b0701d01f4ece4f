using System.Runtime.InteropServices;

namespace Zelq.Engine.Raylib;

/// <summary>
/// Opening a window without a usable display ends the process inside the native library, so the
/// display is checked before anything native is touched: first the environment, then a real
/// connection to the X server (the window library speaks X11; Wayland desktops provide XWayland).
/// </summary>
public static class DisplayCheck
{
    private const int ConnectAttempts = 10;
    private static readonly TimeSpan retryDelay = TimeSpan.FromMilliseconds(100);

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
        using var connection = Connect(environment, out var error);
        return error;
    }

    /// <summary>
    /// A connection to the display, or null with the reason. Hold it until the window is open: an X
    /// server resets when its last client leaves and refuses connections meanwhile, so letting go of
    /// the probe just before the window connects could make the window fail.
    /// </summary>
    internal static IDisposable? Connect(Func<string, string?>? environment, out string? error)
    {
        environment ??= Environment.GetEnvironmentVariable;
        error = MissingDisplayMessage(environment);
        if (error != null) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            error = "Only a Wayland display is set (WAYLAND_DISPLAY) and the window needs X11: " +
                    "enable XWayland in the desktop session so that DISPLAY is set.";
            return null;
        }
        if (!NativeLibrary.TryLoad("libxcb.so.1", out var xcb))
        {
            error = "The X11 client libraries (libxcb.so.1) are missing: install the package libx11-6.";
            return null;
        }
        // A server that is just resetting refuses for a moment.
        for (int attempt = 1; ; attempt++)
        {
            var connection = XcbConnection.TryOpen(xcb, display);
            if (connection != null) return connection;
            if (attempt == ConnectAttempts)
            {
                error = $"The display '{display}' (DISPLAY) cannot be opened: is its X server running, and may this user connect to it?";
                return null;
            }
            Thread.Sleep(retryDelay);
        }
    }

    /// <summary>A plain XCB connection: unlike an Xlib one, it shares no state with the window library's own.</summary>
    private sealed unsafe class XcbConnection : IDisposable
    {
        private readonly delegate* unmanaged[Cdecl]<nint, void> disconnect;
        private nint connection;

        private XcbConnection(nint connection, delegate* unmanaged[Cdecl]<nint, void> disconnect)
        {
            this.connection = connection;
            this.disconnect = disconnect;
        }

        public static XcbConnection? TryOpen(nint xcb, string display)
        {
            var connect = (delegate* unmanaged[Cdecl]<byte*, int*, nint>)NativeLibrary.GetExport(xcb, "xcb_connect");
            var hasError = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(xcb, "xcb_connection_has_error");
            var disconnect = (delegate* unmanaged[Cdecl]<nint, void>)NativeLibrary.GetExport(xcb, "xcb_disconnect");
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            nint connection;
            int screen;
            fixed (byte* p = name) connection = connect(p, &screen);
            if (connection != 0 && hasError(connection) == 0) return new XcbConnection(connection, disconnect);
            if (connection != 0) disconnect(connection);
            return null;
        }

        public void Dispose()
        {
            if (connection == 0) return;
            disconnect(connection);
            connection = 0;
        }
    }
}
