using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Zelq.Engine;

namespace Zelq.Game.Economy;

/// <summary>
/// Writes one file on a worker thread: with a key, the 4-byte length of the UTF-8 text followed by its
/// gzip, encrypted; without one, the text itself.
/// </summary>
public sealed class EncryptSaveJob : ThreadedJob
{
    public readonly string fullFilePath;
    public readonly string fileContent;
    public readonly string? cypherKey;
    /// <summary>Where the file being replaced is kept, or null to keep nothing.</summary>
    public readonly string? backupPath;

    private readonly long ticket;
    private readonly SaveFileWriter writer;

    public EncryptSaveJob(string fullFilePath, string fileContent, string? cypherKey, string? backupPath = null)
        : this(fullFilePath, fileContent, cypherKey, SaveFileWriter.Default, backupPath) { }

    internal EncryptSaveJob(string fullFilePath, string fileContent, string? cypherKey, SaveFileWriter writer, string? backupPath = null)
    {
        this.fullFilePath = fullFilePath;
        this.fileContent = fileContent;
        this.cypherKey = cypherKey;
        this.backupPath = backupPath;
        this.writer = writer;
        // The order of writes is fixed when the text is handed over, not when a worker gets to it.
        ticket = SaveFileWriter.Reserve(fullFilePath);
    }

    /// <summary>The bytes of the file for <paramref name="text"/> under <paramref name="key"/>.</summary>
    public static byte[] BuildFileBytes(string text, string? key)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        if (string.IsNullOrEmpty(key)) return utf8;

        using var buffer = new MemoryStream(Math.Max(16, text.Length / 2));
        Span<byte> prefix = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, utf8.Length);
        buffer.Write(prefix);
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(utf8);
        return StringCipher.Encrypt(buffer.ToArray(), key);
    }

    protected override void ThreadFunction()
    {
        try
        {
            writer.Write(fullFilePath, ticket, BuildFileBytes(fileContent, cypherKey), backupPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            // The previous file is still whole; the next write tries again.
            Log.Warning($"Writing '{Path.GetFileName(fullFilePath)}' failed: {e.Message}");
        }
    }
}
