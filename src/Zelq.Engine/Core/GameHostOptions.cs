using System.Numerics;
using Microsoft.Extensions.Logging;
using Zelq.Engine.Input;
using Zelq.Engine.Platform;
using Zelq.Engine.Rendering;

namespace Zelq.Engine;

/// <summary>What a host runs on. Everything left out gets a headless default.</summary>
public sealed record GameHostOptions
{
    public TimeProvider? Clock { get; init; }
    public ILoggerFactory? LoggerFactory { get; init; }
    public IGraphicsDevice? Graphics { get; init; }
    public IInputSource? Input { get; init; }
    public IAudioDevice? Audio { get; init; }
    public IClipboard? Clipboard { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    public INetworkReachability? Reachability { get; init; }
    /// <summary>Data and cache folders; by default a fresh temporary folder, so nothing leaks between hosts.</summary>
    public AppPaths? Paths { get; init; }
    public AppInfo? App { get; init; }
    /// <summary>Preferences; by default the file "prefs.json" in the data folder.</summary>
    public Preferences? Preferences { get; init; }
    public Vector2? CanvasSize { get; init; }
    /// <summary>The longest frame step game time takes; longer gaps (a stalled window) are cut to it.</summary>
    public double MaximumDeltaTime { get; init; } = double.PositiveInfinity;
}
