namespace Zelq.Engine.Rendering;

/// <summary>An image loaded into the graphics device.</summary>
public interface ITexture : IDisposable
{
    int Width { get; }
    int Height { get; }
}
