using Raylib_cs;
using Zelq.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Zelq.Engine.Raylib;

/// <summary>
/// The picture of a frame's first calls, kept in a texture of the window's size. While later calls
/// change and these stay the same (a drum spinning over a still background and stand), a repaint
/// copies what lies beneath the changes from here instead of drawing it all again, which is most of
/// what a software rasteriser spends on such a frame. Which calls to keep is learned from the frames:
/// the lowest index at which any of them changed.
/// </summary>
internal sealed class KeptLayer : IDisposable
{
    // Frames watched before the calls are kept; doubled each time kept calls change, so that a
    // screen that keeps changing early pays for drawing the layer seldom.
    private const int FirstWatch = 30;
    private const int LongestWatch = 960;

    private readonly DrawList calls;
    private RenderTexture2D texture;
    private Letterbox letterbox;
    private int watch = FirstWatch;
    private int watched;
    private int lowestHead = int.MaxValue;

    public KeptLayer(ITextMeasurer measurer) => calls = new DrawList(measurer);

    /// <summary>How many of the first calls the texture holds the picture of; 0 when it holds none.</summary>
    public int Count { get; private set; }

    /// <summary>Frames repainted over the kept picture.</summary>
    public long UsedFrames { get; private set; }

    /// <summary>
    /// Looks at a frame about to be repainted in parts, whose first <paramref name="head"/> calls are
    /// those of the frame shown, and returns how many of its first calls the kept picture holds (0:
    /// none, draw it all). Once enough frames were watched, draws the layer anew through
    /// <paramref name="drawWhole"/>.
    /// </summary>
    public int Prepare(DrawList recording, int head, Letterbox box, Action<Action<IRenderer>> drawWhole)
    {
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        lowestHead = Math.Min(lowestHead, head);
        if (Count > 0)
        {
            if (box == letterbox && texture.Texture.Width == width && texture.Texture.Height == height && recording.StartsWith(calls, Count))
            {
                UsedFrames++;
                return Count;
            }
            Count = 0;
            watch = Math.Min(watch * 2, LongestWatch);
            watched = 0;
            lowestHead = head;
        }
        if (++watched < watch) return 0;
        int keep = lowestHead;
        watched = 0;
        lowestHead = int.MaxValue;
        if (keep <= 0 || width <= 0 || height <= 0) return 0;

        if (texture.Id == 0 || texture.Texture.Width != width || texture.Texture.Height != height)
        {
            if (texture.Id != 0) RL.UnloadRenderTexture(texture);
            texture = RL.LoadRenderTexture(width, height);
            if (texture.Id == 0) return 0;
        }
        RL.BeginTextureMode(texture);
        drawWhole(r => recording.Replay(r, 0, keep));
        RL.EndTextureMode();
        calls.CopyFrom(recording, keep);
        letterbox = box;
        Count = keep;
        UsedFrames++;
        return keep;
    }

    /// <summary>Copies the kept picture of a window rectangle (pixels, from the top left) into the same place, as it is.</summary>
    public void CopyInto(int x, int y, int width, int height) => TextureCopy.CopyRect(texture.Texture, x, y, width, height);

    public void Dispose()
    {
        if (texture.Id != 0) RL.UnloadRenderTexture(texture);
        texture = default;
        Count = 0;
    }
}
