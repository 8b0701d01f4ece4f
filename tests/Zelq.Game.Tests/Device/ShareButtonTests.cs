/*
 * Follows one click on a share button from the clipboard text to the toast that confirms it. The
 * host is stepped by hand, so the test can look before and after the end of the frame.
 */
using Zelq.Engine.UI;
using Zelq.Game.Device;
using Zelq.Testing;

namespace Zelq.Game.Tests.Device;

public class ShareButtonTests
{
    [Fact]
    public void A_click_copies_subject_text_and_link_at_the_end_of_the_frame_then_a_toast_shows_and_goes()
    {
        using var t = new TestHost();
        var canvas = t.Host.SceneRoot.AddChild(new CanvasView("Settings"));
        var button = canvas.AddChild(new ButtonView("Share"));
        button.AddComponent<ShareButton>();
        int shared = 0;
        ShareButton.ShareEvent.Register(() => shared++);
        t.Frame();

        Assert.True(button.Click());
        // The click only starts the work; the clipboard is filled when the next frame runs.
        Assert.Null(t.Host.Clipboard.GetText());
        t.Frame();

        Assert.Equal("Zelq Lottery\nHey check this out when you have a minute: https://zelq-lottery.example/play",
            t.Host.Clipboard.GetText());
        Assert.Equal(1, shared);
        var toast = Assert.Single(t.Host.PersistentRoot.Children.OfType<Toast>());
        Assert.Equal(ShareSheet.EnglishCopied, toast.Message);

        t.Step(1);
        Assert.Equal(1f, toast.Alpha);
        // With the second already stepped, this outlasts the show time and two fades, so the toast
        // must be gone.
        t.Step(Toast.ShowSeconds + 2 * Toast.FadeSeconds);
        Assert.True(toast.IsDestroyed);
    }
}
