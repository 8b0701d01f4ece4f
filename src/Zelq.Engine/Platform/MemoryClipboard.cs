namespace Zelq.Engine.Platform;

/// <summary>A clipboard that lives in the process: used without a window, and readable by tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? text;
    public string? GetText() => text;
    public void SetText(string value) => text = value;
}
