namespace Zelq.Game.Economy;

/// <summary>
/// Replaces a file without ever leaving it half-written: the bytes go to a temporary file beside it,
/// are flushed to the disk, and the temporary file is then renamed over the old one. Writes to one
/// path are serialized, and a write that was started before a newer one has landed is dropped, so
/// the file always holds the newest content that was handed over.
/// </summary>
internal class SaveFileWriter
{
    public const string TempSuffix = ".tmp";

    public static readonly SaveFileWriter Default = new();

    private static readonly Dictionary<string, PathGate> gates = new(StringComparer.Ordinal);

    private sealed class PathGate
    {
        public long issued;
        public long landed;
    }

    private static PathGate GateFor(string path)
    {
        lock (gates)
        {
            if (!gates.TryGetValue(path, out var gate))
                gates[path] = gate = new PathGate();
            return gate;
        }
    }

    /// <summary>Takes a place in the order of writes to <paramref name="path"/>; called when a write is handed over.</summary>
    public static long Reserve(string path)
    {
        var gate = GateFor(path);
        lock (gate) return ++gate.issued;
    }

    /// <summary>
    /// Writes <paramref name="content"/> as the whole file unless a newer write has landed already. With
    /// <paramref name="backupPath"/>, the file being replaced is first kept there, itself replaced whole.
    /// </summary>
    public void Write(string path, long ticket, ReadOnlySpan<byte> content, string? backupPath = null)
    {
        var gate = GateFor(path);
        lock (gate)
        {
            if (ticket <= gate.landed) return;
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = path + TempSuffix;
            using (var stream = OpenTemporary(temp))
            {
                stream.Write(content);
                FlushToDisk(stream);
            }
            if (backupPath != null && File.Exists(path))
            {
                var backupTemp = backupPath + TempSuffix;
                File.Copy(path, backupTemp, overwrite: true);
                using (var stream = new FileStream(backupTemp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                    FlushToDisk(stream);
                Replace(backupTemp, backupPath);
            }
            Replace(temp, path);
            gate.landed = ticket;
        }
    }

    /// <summary>Deletes the file; writes handed over before the delete no longer land.</summary>
    public static void Delete(string path)
    {
        var gate = GateFor(path);
        lock (gate)
        {
            gate.landed = gate.issued;
            if (File.Exists(path)) File.Delete(path);
        }
    }

    protected virtual Stream OpenTemporary(string temp) =>
        new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);

    protected virtual void FlushToDisk(Stream stream)
    {
        if (stream is FileStream file) file.Flush(flushToDisk: true);
        else stream.Flush();
    }

    protected virtual void Replace(string temp, string path) => File.Move(temp, path, overwrite: true);
}
