/*
 * Reads just the first 24 bytes, so an image's size is known without decoding its pixels. A short
 * file, a missing IHDR marker, or an IO or access error gives null, which HeadlessGraphicsDevice
 * turns into a 1 by 1 texture.
 */
using System.Buffers.Binary;

namespace Zelq.Engine.Rendering;

/// <summary>Reads the pixel size from a PNG file's header.</summary>
public static class PngSize
{
    public static (int Width, int Height)? TryRead(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> header = stackalloc byte[24];
            if (file.Read(header) != 24) return null;
            // Signature (8), IHDR length (4), "IHDR" (4), width (4), height (4).
            if (header[12] != 'I' || header[13] != 'H' || header[14] != 'D' || header[15] != 'R') return null;
            // PNG stores integers high byte first, so 00 00 01 00 is 256.
            return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
