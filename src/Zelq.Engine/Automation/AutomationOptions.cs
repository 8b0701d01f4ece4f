using Zelq.Engine.Rendering;

namespace Zelq.Engine.Automation;

/// <summary>How the automation endpoint listens and reports.</summary>
public sealed record AutomationOptions
{
    /// <summary>The loopback port; 0 picks a free one (see <see cref="AutomationServer.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>
    /// The secret a connection must present first ("auth TOKEN"). Any local program can reach a
    /// loopback port; the token limits control of the game to whoever can read it.
    /// </summary>
    public string? Token { get; init; }

    /// <summary>Maps canvas rectangles to window pixels for the "screen" rectangles; identity without a window.</summary>
    public Func<RectF, RectF>? CanvasToScreen { get; init; }

    /// <summary>Where relative screenshot paths go; by default "screenshots" in the data folder.</summary>
    public string? ScreenshotDirectory { get; init; }
}
