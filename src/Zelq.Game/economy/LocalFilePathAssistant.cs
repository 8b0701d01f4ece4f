using Microsoft.Extensions.Logging;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Zelq.Engine;

namespace Zelq.Game.Economy;

/// <summary>
/// Files of the application by logical folder and name ("&lt;folder&gt;/&lt;name&gt;.dat"), read and
/// written either as plain UTF-8 text or compressed and encrypted with a passphrase.
/// </summary>
public static class LocalFilePathAssistant
{
    private static ILogger Logger => Log.For(typeof(LocalFilePathAssistant));

    public enum FilePath
    {
        SaveFolder = 0,
        ContentFolder = 1,
        CacheFolder = 2,
    }

    public const string FileExtension = ".dat";

    private static readonly byte[] GzipMagic = [0x1F, 0x8B, 0x08];

    /// <summary>The folder of <paramref name="filePath"/> in the running host, or null for an unknown value.</summary>
    public static string? GetFilePath(FilePath filePath)
    {
        var paths = GameHost.RequireCurrent().Paths;
        return filePath switch
        {
            FilePath.SaveFolder or FilePath.ContentFolder => paths.PersistentDataPath,
            FilePath.CacheFolder => paths.TemporaryCachePath,
            _ => null,
        };
    }

    /// <summary>The full path of a file, or null when the folder is unknown.</summary>
    public static string? GetFullPath(string fileName, FilePath filePath)
    {
        var dir = GetFilePath(filePath);
        return dir == null ? null : dir + "/" + fileName + FileExtension;
    }

    /// <summary>
    /// Hands the text to a worker that writes the file; returns at once with the running job. With
    /// <paramref name="backupName"/>, the file it replaces is kept under that name in the same folder.
    /// </summary>
    public static EncryptSaveJob? SaveFile(string fileName, string fileContent, FilePath filePath, string? cypherKey, string? backupName = null)
    {
        var path = GetFullPath(fileName, filePath);
        if (path == null)
        {
            Logger.LogError("No folder for {FilePath}; '{FileName}' was not written.", filePath, fileName);
            return null;
        }
        var job = new EncryptSaveJob(path, fileContent, cypherKey, backupName == null ? null : GetFullPath(backupName, filePath));
        job.Start(() => { });
        return job;
    }

    /// <summary>The file's text, or null when it is missing or unreadable (an unreadable file is deleted).</summary>
    public static string? LoadFile(string fileName, FilePath filePath, string? cypherKey)
    {
        var path = GetFullPath(fileName, filePath);
        return path == null ? null : LoadFileInternal(path, cypherKey);
    }

    /// <summary>Reads the file on a worker and hands the text to <paramref name="callback"/> on the calling host's main thread.</summary>
    public static void LoadFileThreaded(string fileName, FilePath filePath, string? cypherKey, Action<string?> callback)
    {
        var path = GetFullPath(fileName, filePath);
        var host = GameHost.Current;
        if (path == null)
        {
            callback(null);
            return;
        }
        Task.Run(() => LoadFileInternal(path, cypherKey)).ContinueWith(t =>
        {
            var text = t.IsCompletedSuccessfully ? t.Result : null;
            if (host != null) host.Post(() => callback(text));
            else callback(text);
        }, TaskScheduler.Default);
    }

    public static void DeleteFile(string fileName, FilePath filePath)
    {
        var path = GetFullPath(fileName, filePath);
        if (path == null) return;
        try
        {
            SaveFileWriter.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("'{FileName}' could not be deleted: {Reason}", fileName, e.Message);
        }
    }

    /// <summary>
    /// Reads a file written by <see cref="SaveFile"/>. Anything that cannot be read back whole (an old
    /// unencrypted gzip file, another passphrase, a damaged or cut-off file) is deleted and gives null.
    /// </summary>
    public static string? LoadFileInternal(string path, string? cypherKey)
    {
        if (!File.Exists(path)) return null;
        try
        {
            if (string.IsNullOrEmpty(cypherKey))
            {
                var plain = File.ReadAllText(path, Encoding.UTF8);
                if (plain.Length > 0) return plain;
                DeleteQuietly(path, "it is empty");
                return null;
            }

            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> head = stackalloc byte[4];
            int headLength = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (headLength >= 3 && head[..3].SequenceEqual(GzipMagic))
            {
                file.Dispose();
                DeleteQuietly(path, "it is an old unencrypted file");
                return null;
            }
            file.Position = 0;
            var text = Decode(file, cypherKey);
            file.Dispose();
            if (text != null) return text;
            DeleteQuietly(path, "its content is damaged");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException
                                     or System.Security.Cryptography.CryptographicException or InvalidDataException
                                     or DecoderFallbackException)
        {
            DeleteQuietly(path, e.Message);
            return null;
        }
    }

    // The length prefix must match the decompressed text exactly; anything else is a damaged file.
    private static string? Decode(Stream file, string cypherKey)
    {
        using var plain = StringCipher.DecryptStream(file, cypherKey);
        Span<byte> prefix = stackalloc byte[4];
        if (plain.ReadAtLeast(prefix, 4, throwOnEndOfStream: false) < 4) return null;
        int length = BinaryPrimitives.ReadInt32LittleEndian(prefix);
        if (length < 0) return null;

        using var gzip = new GZipStream(plain, CompressionMode.Decompress);
        // One byte more than announced tells a longer stream apart without inflating all of it.
        var bytes = new byte[Math.Min(length, plain.Length * 1100L) + 1];
        int read = gzip.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (read != length) return null;
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, 0, length);
    }

    private static void DeleteQuietly(string path, string reason)
    {
        Logger.LogWarning("'{File}' cannot be read ({Reason}); it is removed.", Path.GetFileName(path), reason);
        try
        {
            SaveFileWriter.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("'{File}' could not be removed: {Reason}", Path.GetFileName(path), e.Message);
        }
    }
}
