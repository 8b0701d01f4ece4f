namespace Zelq.Engine.Rendering;

/// <summary>Graphics for hosts without a window (tests, tools): textures have sizes, drawing does nothing.</summary>
public sealed class HeadlessGraphicsDevice : IGraphicsDevice
{
    public IRenderer Renderer { get; } = new HeadlessRenderer();

    public ITexture LoadTexture(string path)
    {
        var (w, h) = PngSize.TryRead(path) ?? (1, 1);
        return new HeadlessTexture(w, h);
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new HeadlessTexture(width, height);

    public bool CaptureScreenshot(string path) => false;

    private sealed record HeadlessTexture(int Width, int Height) : ITexture
    {
        public void Dispose() { }
    }
}
