using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Lottery;
using Zelq.Game.Ui.Look;

namespace Zelq.Benchmarks.Frames;

/// <summary>
/// The drawing screen playing its show between the bars, with the six numbers known and their
/// slots shown, as the frame-time tool and the repaint tests (which compile this file too) need it.
/// </summary>
internal static class DrawShowScene
{
    public static readonly int[] Numbers = [17, 4, 42, 23, 9, 36];

    /// <summary>Adds the screen under <paramref name="canvas"/> and plays its clip from <paramref name="seconds"/>.</summary>
    public static DrawVideoView Build(CanvasView canvas, double seconds)
    {
        var window = canvas.AddChild(new RectView("Screen"));
        window.Stretch(0, Theme.TopBarHeight, 0, Theme.MenuHeight);
        var screen = DrawingScreenBuilder.Build(window, null, null);
        var video = (DrawVideoView)screen.videoPlayer!;
        video.SetActive(true);
        screen.hostOverlay!.SetActive(false);
        screen.SetWinningNumbers(Numbers);
        foreach (var slot in screen.winningNumbersTxt) DrawingScreenUI.SlotView(slot).Alpha = 1;
        video.frame = (long)(seconds * DrawVideoView.DefaultFrameRate);
        video.Play();
        return video;
    }
}
