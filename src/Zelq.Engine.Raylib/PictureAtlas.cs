using System.Numerics;
using Raylib_cs;
using Zelq.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Zelq.Engine.Raylib;

/// <summary>
/// Pictures rasterised once and stamped wherever they are drawn again, for a software rasteriser
/// to which a textured quad costs a fraction of the overlapping shapes it replaces. Each picture is
/// kept at the scale it is shown at and at a few sub-pixel offsets, so a stamp lands on whole
/// pixels with its edges at most an eighth of a pixel from where drawing it would put them.
/// Only pictures under a plain scale and translation are kept; turned or mirrored ones are drawn.
/// </summary>
internal sealed class PictureAtlas : IDisposable
{
    // Offsets per axis; positions snap to the nearest 1/Phases of a pixel.
    private const int Phases = 4;
    // Clear pixels around each picture, so its smoothed edge is never cut.
    private const int Pad = 2;
    private const int Size = 2048;

    private readonly Dictionary<Key, Rectangle> slots = new();
    private readonly List<(Key Key, Stamp Stamp, IPicture Picture)> missing = new();
    private readonly HashSet<Key> queued = new();
    // The scales pictures were drawn at in the last frame and in this one.
    private HashSet<(float, float)> lastScales = new(), scales = new();
    private RenderTexture2D texture;
    private int shelfX, shelfY, shelfHeight;

    /// <summary>Pictures rasterised into the atlas since it was made.</summary>
    public long Rasterised { get; private set; }

    private readonly record struct Key(IPicture Picture, float ScaleX, float ScaleY, int PhaseX, int PhaseY);

    /// <summary>Where a stamp goes: its top-left window pixel, its size, and the picture's origin inside it.</summary>
    private readonly record struct Stamp(int X, int Y, int Width, int Height, Vector2 Origin);

    /// <summary>
    /// Rasterises the pictures <paramref name="recording"/> draws that the atlas does not hold yet,
    /// through <paramref name="renderer"/>. Called between frames: it binds the atlas as the target.
    /// </summary>
    public void Prepare(DrawList recording, Letterbox box, RaylibRenderer renderer)
    {
        if (recording.PictureCount == 0) return;
        RasteriseMissing(recording, box, renderer);
        (lastScales, scales) = (scales, lastScales);
        scales.Clear();
    }

    private void RasteriseMissing(DrawList recording, Letterbox box, RaylibRenderer renderer)
    {
        Collect(recording, box);
        if (missing.Count == 0) return;
        if (!Fits())
        {
            // Full: start over with what this frame needs.
            slots.Clear();
            shelfX = shelfY = shelfHeight = 0;
            Collect(recording, box);
        }
        if (texture.Id == 0)
        {
            texture = RL.LoadRenderTexture(Size, Size);
            if (texture.Id == 0) return;
        }
        RL.BeginTextureMode(texture);
        if (slots.Count == 0) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        renderer.BeginPictures();
        foreach (var (key, stamp, picture) in missing)
        {
            if (!Allocate(stamp.Width, stamp.Height, out var slot)) break;
            renderer.PaintPicture(picture, new Vector2(slot.X, slot.Y) + stamp.Origin, key.ScaleX, key.ScaleY,
                (int)slot.X, (int)slot.Y, stamp.Width, stamp.Height);
            slots[key] = slot;
            Rasterised++;
        }
        renderer.EndPictures();
        RL.EndTextureMode();
    }

    /// <summary>
    /// The atlas texture and the source and window rectangles (whole pixels) of the stamp of
    /// <paramref name="picture"/> drawn at <paramref name="origin"/> under <paramref name="localToScreen"/>;
    /// false when the atlas does not hold it.
    /// </summary>
    public bool TryFind(IPicture picture, Vector2 origin, in Matrix3x2 localToScreen, out Texture2D atlas, out Rectangle source, out Rectangle window)
    {
        atlas = texture.Texture;
        source = window = default;
        if (texture.Id == 0 || !Place(picture, origin, localToScreen, out var key, out var stamp) || !slots.TryGetValue(key, out source)) return false;
        window = new Rectangle(stamp.X, stamp.Y, stamp.Width, stamp.Height);
        return true;
    }

    private void Collect(DrawList recording, Letterbox box)
    {
        missing.Clear();
        queued.Clear();
        var toScreen = box.CanvasToScreenMatrix;
        for (int i = 0; i < recording.PictureCount; i++)
        {
            var (picture, origin, transform) = recording.PictureAt(i);
            if (!Place(picture, origin, transform * toScreen, out var key, out var stamp)) continue;
            scales.Add((key.ScaleX, key.ScaleY));
            // A picture growing or shrinking frame by frame (a popup opening) is drawn until it keeps its size.
            if (slots.ContainsKey(key) || !lastScales.Contains((key.ScaleX, key.ScaleY)) || !queued.Add(key)) continue;
            missing.Add((key, stamp, picture));
        }
    }

    private static bool Place(IPicture picture, Vector2 origin, in Matrix3x2 m, out Key key, out Stamp stamp)
    {
        key = default;
        stamp = default;
        if (m.M12 != 0 || m.M21 != 0 || !(m.M11 > 0) || !(m.M22 > 0)) return false;
        var at = Vector2.Transform(origin, m);
        var b = picture.Bounds;
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !(b.Width > 0) || !(b.Height > 0)) return false;
        var (x, phaseX) = Snap(at.X);
        var (y, phaseY) = Snap(at.Y);
        // Whole pixels from the stamp's left and top edges to the picture's origin, before its sub-pixel offset.
        int left = Pad + (int)MathF.Ceiling(-b.Left * m.M11), top = Pad + (int)MathF.Ceiling(-b.Top * m.M22);
        var inside = new Vector2(left + phaseX / (float)Phases, top + phaseY / (float)Phases);
        int width = (int)MathF.Ceiling(inside.X + b.Right * m.M11) + Pad, height = (int)MathF.Ceiling(inside.Y + b.Bottom * m.M22) + Pad;
        if (width > Size || height > Size) return false;
        key = new Key(picture, m.M11, m.M22, phaseX, phaseY);
        stamp = new Stamp(x - left, y - top, width, height, inside);
        return true;
    }

    /// <summary>A window coordinate as a whole pixel and the nearest of the sub-pixel offsets past it.</summary>
    private static (int Pixel, int Phase) Snap(float coordinate)
    {
        long steps = (long)MathF.Floor(coordinate * Phases + 0.5f);
        long pixel = (long)Math.Floor(steps / (double)Phases);
        return ((int)pixel, (int)(steps - pixel * Phases));
    }

    private bool Fits()
    {
        var (x, y, h) = (shelfX, shelfY, shelfHeight);
        foreach (var (_, stamp, _) in missing)
            if (!Allocate(stamp.Width, stamp.Height, out _)) { (shelfX, shelfY, shelfHeight) = (x, y, h); return false; }
        (shelfX, shelfY, shelfHeight) = (x, y, h);
        return true;
    }

    // Shelves: pictures side by side in rows as tall as the tallest in them.
    private bool Allocate(int width, int height, out Rectangle slot)
    {
        slot = default;
        if (shelfX + width > Size)
        {
            shelfY += shelfHeight;
            shelfX = shelfHeight = 0;
        }
        if (shelfY + height > Size) return false;
        slot = new Rectangle(shelfX, shelfY, width, height);
        shelfX += width;
        shelfHeight = Math.Max(shelfHeight, height);
        return true;
    }

    public void Dispose()
    {
        if (texture.Id != 0) RL.UnloadRenderTexture(texture);
        texture = default;
        slots.Clear();
    }
}
