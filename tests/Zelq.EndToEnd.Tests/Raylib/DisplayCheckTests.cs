using Zelq.Engine.Raylib;

namespace Zelq.EndToEnd.Tests.Raylib;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    public void Needs_an_X11_or_a_Wayland_display(string? display, string? wayland, bool available)
    {
        var message = DisplayCheck.MissingDisplayMessage(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });
        Assert.Equal(available, message == null);
        if (!available) Assert.Contains("xvfb-run", message);
    }
}
