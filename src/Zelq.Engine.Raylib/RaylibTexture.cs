using Raylib_cs;
using Zelq.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Zelq.Engine.Raylib;

/// <summary>A texture in video memory; one that failed to load draws nothing and reports 1 x 1.</summary>
internal sealed class RaylibTexture : ITexture
{
    private bool disposed;

    public RaylibTexture(Texture2D texture)
    {
        Texture = texture;
    }

    public Texture2D Texture { get; }
    public bool IsLoaded => !disposed && Texture.Id != 0;
    public int Width => Texture.Id != 0 ? Texture.Width : 1;
    public int Height => Texture.Id != 0 ? Texture.Height : 1;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Texture.Id != 0) RL.UnloadTexture(Texture);
    }
}
