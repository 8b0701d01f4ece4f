using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zelq.EndToEnd.Tests.Raylib;

/// <summary>What the display really shows of the game's window, beside what the game meant to show.</summary>
internal static unsafe class WindowPicture
{
    /// <summary>
    /// Writes what the display shows where the window is to a PNG file, read from the X server over
    /// a connection of its own (a window that nothing covers).
    /// </summary>
    public static bool Save(string path)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return false;
        var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var sync = (delegate* unmanaged[Cdecl]<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var root = (delegate* unmanaged[Cdecl]<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var getImage = (delegate* unmanaged[Cdecl]<nint, nuint, int, int, uint, uint, nuint, int, nint>)NativeLibrary.GetExport(x11, "XGetImage");
        var free = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFree");
        var glDisplay = ((delegate* unmanaged[Cdecl]<nint>)NativeLibrary.GetExport(gl, "glXGetCurrentDisplay"))();
        // Whatever the window's connection sent is on screen before it is read.
        if (glDisplay != 0) sync(glDisplay, 0);
        var display = open(null);
        if (display == 0) return false;
        try
        {
            var at = RL.GetWindowPosition();
            int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
            const int ZPixmap = 2;
            var ximage = getImage(display, root(display), (int)at.X, (int)at.Y, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            if (ximage == 0) return false;
            try
            {
                // XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48; 32-bit pixels are BGRX.
                var data = *(byte**)(ximage + 16);
                int stride = *(int*)(ximage + 44), bits = *(int*)(ximage + 48);
                if (bits != 32) return false;
                var rgba = new byte[width * height * 4];
                for (int y = 0; y < height; y++)
                    for (int x = 0; x < width; x++)
                    {
                        byte* p = data + y * stride + x * 4;
                        int o = (y * width + x) * 4;
                        (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (p[2], p[1], p[0], 255);
                    }
                fixed (byte* pixels = rgba)
                    return RL.ExportImage(new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, Path.GetFullPath(path));
            }
            finally
            {
                free(*(nint*)(ximage + 16));
                free(ximage);
            }
        }
        finally
        {
            close(display);
        }
    }
}
