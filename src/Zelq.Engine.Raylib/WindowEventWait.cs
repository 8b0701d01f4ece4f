using System.Runtime.InteropServices;

namespace Zelq.Engine.Raylib;

/// <summary>
/// Sleeps until the window's X connection has something to read (input, a resize, focus) or another
/// thread signals, instead of looking at the window many times a second. Linux with an X11 GLX
/// window only; elsewhere the loop keeps looking.
/// </summary>
internal sealed unsafe class WindowEventWait : IDisposable
{
    private const short PollIn = 0x001;
    private const int EfdCloexec = 0x80000, EfdNonblock = 0x800;

    private readonly delegate* unmanaged[Cdecl]<PollFd*, nuint, int, int> poll;
    private readonly delegate* unmanaged[Cdecl]<int, void*, nuint, nint> read;
    private readonly delegate* unmanaged[Cdecl]<int, void*, nuint, nint> write;
    private readonly delegate* unmanaged[Cdecl]<int, int> close;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int> eventsQueued;
    private readonly nint display;
    private readonly int connection;
    private int signal;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    private WindowEventWait(nint libc, nint x11, nint display, int connection, int signal)
    {
        poll = (delegate* unmanaged[Cdecl]<PollFd*, nuint, int, int>)NativeLibrary.GetExport(libc, "poll");
        read = (delegate* unmanaged[Cdecl]<int, void*, nuint, nint>)NativeLibrary.GetExport(libc, "read");
        write = (delegate* unmanaged[Cdecl]<int, void*, nuint, nint>)NativeLibrary.GetExport(libc, "write");
        close = (delegate* unmanaged[Cdecl]<int, int>)NativeLibrary.GetExport(libc, "close");
        eventsQueued = (delegate* unmanaged[Cdecl]<nint, int, int>)NativeLibrary.GetExport(x11, "XEventsQueued");
        this.display = display;
        this.connection = connection;
        this.signal = signal;
    }

    /// <summary>The wait for the window whose GLX context is current, or null where there is none to wait on.</summary>
    public static WindowEventWait? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryLoad("libX11.so.6", out var x11) ||
            !NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var currentDisplay) ||
            !NativeLibrary.TryGetExport(x11, "XConnectionNumber", out var connectionNumber) ||
            !NativeLibrary.TryGetExport(x11, "XEventsQueued", out _) ||
            !NativeLibrary.TryGetExport(libc, "eventfd", out var eventfd) ||
            !NativeLibrary.TryGetExport(libc, "poll", out _))
            return null;
        var display = ((delegate* unmanaged[Cdecl]<nint>)currentDisplay)();
        if (display == 0) return null;
        int connection = ((delegate* unmanaged[Cdecl]<nint, int>)connectionNumber)(display);
        int signal = ((delegate* unmanaged[Cdecl]<uint, int, int>)eventfd)(0, EfdCloexec | EfdNonblock);
        if (connection < 0 || signal < 0) return null;
        return new WindowEventWait(libc, x11, display, connection, signal);
    }

    /// <summary>Ends a <see cref="Wait"/> under way or the next one; safe from any thread.</summary>
    public void Signal()
    {
        int fd = Volatile.Read(ref signal);
        if (fd < 0) return;
        ulong one = 1;
        write(fd, &one, sizeof(ulong));
    }

    /// <summary>
    /// Blocks until the X connection has data, <see cref="Signal"/> is called or
    /// <paramref name="timeout"/> passes. Call it right after the window's events were read, so that
    /// none wait in the client's queue already.
    /// </summary>
    public void Wait(TimeSpan timeout)
    {
        const int QueuedAlready = 0;
        if (eventsQueued(display, QueuedAlready) > 0) return;
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = connection, Events = PollIn };
        fds[1] = new PollFd { Fd = signal, Events = PollIn };
        int ms = timeout <= TimeSpan.Zero ? 0 : (int)Math.Min(int.MaxValue, Math.Ceiling(timeout.TotalMilliseconds));
        poll(fds, 2, ms);
        if ((fds[1].Revents & PollIn) != 0)
        {
            ulong count;
            read(signal, &count, sizeof(ulong));
        }
    }

    public void Dispose()
    {
        int fd = Interlocked.Exchange(ref signal, -1);
        if (fd >= 0) close(fd);
    }
}
