using System.Runtime.InteropServices;

namespace Zelq.Engine.Raylib;

/// <summary>
/// Shows a part of the window's back buffer without swapping: a software GL copies the whole window
/// to the X server on every swap, while a frame at rest changes a few small rectangles. The back
/// buffer keeps its contents after such a copy, so it stays the picture on screen. Only where the GL
/// offers it (GLX_MESA_copy_sub_buffer, as Mesa does); elsewhere the window swaps as before.
/// </summary>
internal sealed unsafe class GlxSubBuffer
{
    private readonly delegate* unmanaged[Cdecl]<nint> currentDisplay;
    private readonly delegate* unmanaged[Cdecl]<nint> currentDrawable;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> copySubBuffer;

    private GlxSubBuffer(nint gl, nint copy)
    {
        currentDisplay = (delegate* unmanaged[Cdecl]<nint>)NativeLibrary.GetExport(gl, "glXGetCurrentDisplay");
        currentDrawable = (delegate* unmanaged[Cdecl]<nint>)NativeLibrary.GetExport(gl, "glXGetCurrentDrawable");
        copySubBuffer = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>The copier for the window's current GLX context, or null when there is none or it cannot copy parts.</summary>
    public static GlxSubBuffer? TryOpen()
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var displayFn) ||
            !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawableFn) ||
            !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryFn) ||
            !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procFn) ||
            !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var screenFn))
            return null;
        var display = ((delegate* unmanaged[Cdecl]<nint>)displayFn)();
        // No current GLX context: the window runs on EGL or another platform.
        if (display == 0 || ((delegate* unmanaged[Cdecl]<nint>)drawableFn)() == 0) return null;
        int screen = ((delegate* unmanaged[Cdecl]<nint, int>)screenFn)(display);
        var extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<nint, int, nint>)queryFn)(display, screen)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
        var name = "glXCopySubBufferMESA\0"u8;
        nint copy;
        fixed (byte* p = name) copy = ((delegate* unmanaged[Cdecl]<byte*, nint>)procFn)(p);
        return copy == 0 ? null : new GlxSubBuffer(gl, copy);
    }

    /// <summary>
    /// Puts the rectangle (window pixels, top-left origin) of the back buffer on screen; flushes the GL
    /// first, as the copy implies.
    /// </summary>
    public void Copy(int x, int y, int width, int height, int windowHeight)
    {
        if (width <= 0 || height <= 0) return;
        // GLX counts rows from the bottom.
        copySubBuffer(currentDisplay(), currentDrawable(), x, windowHeight - y - height, width, height);
    }
}
