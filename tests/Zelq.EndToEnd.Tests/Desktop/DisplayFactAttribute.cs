using Zelq.Engine.Raylib;

namespace Zelq.EndToEnd.Tests.Desktop;

/// <summary>A test that opens a real window: skipped, saying why, when there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayCheck.MissingDisplayMessage() != null)
            Skip = "No DISPLAY or WAYLAND_DISPLAY: run the tests under a display, e.g. xvfb-run -a dotnet test";
    }
}
