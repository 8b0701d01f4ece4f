/*
 * Passes clipboard text to and from raylib, decoding what it reads as UTF-8 and returning null
 * when raylib hands back no pointer.
 */
using System.Runtime.InteropServices;
using Zelq.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Zelq.Engine.Raylib;

/// <summary>The desktop's clipboard through the window system.</summary>
internal sealed unsafe class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        sbyte* text = RL.GetClipboardText();
        return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }

    public void SetText(string text) => RL.SetClipboardText(text);
}
