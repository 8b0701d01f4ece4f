/*
 * Feeds both display checks a lookup function in place of the process environment, so the inline
 * rows decide which variables look set.
 */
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
        // A null message means that a display was found. Empty and blank values count as unset, so
        // the last row must produce a message.
        Assert.Equal(available, message == null);
        if (!available) Assert.Contains("xvfb-run", message);
    }

    [Theory]
    [InlineData(":65000", null, "The display ':65000' (DISPLAY) cannot be opened")]
    [InlineData(null, "wayland-0", "enable XWayland")]
    [InlineData(null, null, "No display found")]
    public void A_named_display_must_also_accept_a_connection(string? display, string? wayland, string reason)
    {
        var message = DisplayCheck.CannotOpenMessage(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });
        // This check is stricter: wayland-0 alone passes the test above, but here it must yield a
        // message that asks for XWayland.
        Assert.Contains(reason, message);
    }
}
