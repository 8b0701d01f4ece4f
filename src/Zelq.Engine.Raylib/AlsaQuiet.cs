using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zelq.Engine.Raylib;

/// <summary>
/// Without a sound card the ALSA library prints a screen of configuration errors to stderr while
/// the audio device is probed. The outcome is reported once in our own log instead, so its own
/// messages are routed to a handler that drops them.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return; // no ALSA: nothing to silence
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Ignore);
        // The library stays loaded: the audio backend opens the same instance and uses the handler.
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
