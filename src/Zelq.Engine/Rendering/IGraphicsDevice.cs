namespace Zelq.Engine.Rendering;

/// <summary>Creates textures and hands out the renderer of the window (or a headless stand-in).</summary>
public interface IGraphicsDevice
{
    IRenderer Renderer { get; }
    ITexture LoadTexture(string path);
    /// <summary>A texture from raw RGBA pixels, row by row from the top.</summary>
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);
    /// <summary>Writes the last drawn frame to a PNG file; false when there is no frame to capture.</summary>
    bool CaptureScreenshot(string path);
}
