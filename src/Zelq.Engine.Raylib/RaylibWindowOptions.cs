using System.Numerics;

namespace Zelq.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Zelq Lottery";
    public Vector2 CanvasSize { get; init; } = GameHost.DefaultCanvasSize;
    /// <summary>The regular and bold TrueType fonts; text needs both.</summary>
    public required string FontPath { get; init; }
    public required string BoldFontPath { get; init; }
    /// <summary>Glyphs are rasterised at this pixel size and scaled down on screen, which keeps text sharp.</summary>
    public int FontBaseSize { get; init; } = 96;
    /// <summary>
    /// Multisampling on top of the renderer's own edge smoothing: only triangles gain from it, and it
    /// costs a software renderer a lot of fill rate, so it is off unless asked for.
    /// </summary>
    public bool Antialiasing { get; init; }
    /// <summary>Open the audio device; without a sound card every audio call stays silent either way.</summary>
    public bool Audio { get; init; } = true;
}
