namespace Zelq.Engine.Platform;

/// <summary>The application's identifier (its package id) and version text.</summary>
public sealed record AppInfo(string Identifier, string Version)
{
    public static readonly AppInfo Default = new("com.zelq.lottery", "1.0.0");
}
