using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zelq.Engine.Raylib;

/// <summary>Pixel-for-pixel copies out of a render texture of the window's size.</summary>
internal static class TextureCopy
{
    /// <summary>
    /// Copies a rectangle (window pixels, from the top left) of <paramref name="texture"/> into the same
    /// place of the current target, as it is: no blending, so the picture's alpha does not show through.
    /// Only that rectangle is drawn, so the rasteriser is not handed the whole window to clip.
    /// </summary>
    public static void CopyRect(Texture2D texture, int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first.
        var source = new Rectangle(x, texture.Height - y - height, width, -height);
        RL.DrawTextureRec(texture, source, new Vector2(x, y), Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Copies all of <paramref name="texture"/> to the top left of the current target.</summary>
    public static void CopyAll(Texture2D texture) => CopyRect(texture, 0, 0, texture.Width, texture.Height);
}
