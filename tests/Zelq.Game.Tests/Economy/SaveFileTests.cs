/*
 * Tests the save file from bytes to disk: the encrypted layout, loading, the handling of
 * unreadable files, the order of queued writes and behaviour when the disk fails. Most tests write
 * through EncryptSaveJob and read back through LocalFilePathAssistant.LoadFileInternal, which
 * returns null and deletes the file when it can't be read. DecodeByHand checks the layout without
 * using the game's own reader. UnreadableFile builds the damaged samples, and FailingWriter with
 * BreakingStream injects faults between the job and the real file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;
using Zelq.Game.Economy;

namespace Zelq.Game.Tests.Economy;

public class SaveFileTests
{
    private const string Key = "t3st-Passphrase_of:30*chars!ok";
    /// <summary>
    /// Mixes characters of two, three and four UTF-8 bytes, so a length counted in chars instead of
    /// bytes would not match.
    /// </summary>
    private const string Text = "{\"name\":\"Jürgen Weiß – 💰 €50\",\"note\":\"日本語\"}";

    /// <summary>
    /// Each call makes a new directory, so tests never share a file; the file itself doesn't exist
    /// yet.
    /// </summary>
    private static string TempFile() =>
        Path.Combine(Directory.CreateTempSubdirectory("zelq-file-").FullName, "mdata.dat");

    private static void Write(string path, string text, string? key) => new EncryptSaveJob(path, text, key).Run();

    // An independent reading of the layout: salt, IV, Rijndael-256 CBC PKCS#7, then length and gzip.
    private static string DecodeByHand(byte[] file, string key)
    {
        var salt = file[..32];
        var iv = file[32..64];
        // Rijndael with a 256-bit block works in 32-byte units, so everything after the 64-byte
        // header must be a whole number of them.
        Assert.Equal(0, (file.Length - 64) % 32);
        // Key derivation must match the writer exactly in salt, 1000 rounds, SHA-1 and 32 output
        // bytes; a change to any of them makes existing saves undecodable.
        var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(key), salt, 1000, HashAlgorithmName.SHA1, 32);
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(256)), new Pkcs7Padding());
        cipher.Init(false, new ParametersWithIV(new KeyParameter(derived), iv));
        var plain = cipher.DoFinal(file, 64, file.Length - 64);
        // The first four bytes hold the length of the UTF-8 text before compression, checked below
        // against what gunzip yields; the gzip stream starts at offset 4.
        int n = BinaryPrimitives.ReadInt32LittleEndian(plain);
        Assert.Equal([0x1F, 0x8B, 0x08], plain[4..7]);
        using var gzip = new GZipStream(new MemoryStream(plain, 4, plain.Length - 4), CompressionMode.Decompress);
        using var text = new MemoryStream();
        gzip.CopyTo(text);
        Assert.Equal(n, text.Length);
        return Encoding.UTF8.GetString(text.ToArray());
    }

    [Fact]
    public void Written_file_has_the_documented_layout_and_reads_back_exactly()
    {
        var path = TempFile();
        Write(path, Text, Key);
        var first = File.ReadAllBytes(path);
        Assert.Equal(Text, DecodeByHand(first, Key));
        Assert.Equal(Text, LocalFilePathAssistant.LoadFileInternal(path, Key));

        // Every write draws a new salt and IV.
        Write(path, Text, Key);
        var second = File.ReadAllBytes(path);
        Assert.NotEqual(first[..64], second[..64]);
        Assert.Equal(Text, LocalFilePathAssistant.LoadFileInternal(path, Key));
        // The data passes through a sibling file ending in .tmp, which must be gone once the write
        // is complete.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Without_a_key_the_file_is_the_plain_text()
    {
        var path = TempFile();
        Write(path, Text, null);
        Assert.Equal(Text, File.ReadAllText(path, Encoding.UTF8));
        Assert.Equal(Text, LocalFilePathAssistant.LoadFileInternal(path, null));
        // An empty file counts as unreadable even without a key, so it gives null and is removed.
        File.WriteAllText(path, "");
        Assert.Null(LocalFilePathAssistant.LoadFileInternal(path, null));
        Assert.False(File.Exists(path));
    }

    public static TheoryData<string> UnreadableKinds => new()
    {
        "old gzip", "other passphrase", "garbage", "empty", "cut after header", "cut mid-cipher", "cut one byte",
        "one byte flipped", "wrong length prefix",
    };

    /// <summary>Bytes of a file of the given kind that holds (or once held) <paramref name="text"/>.</summary>
    internal static byte[] UnreadableFile(string kind, string text, string key)
    {
        // Every damaged variant starts from, or is compared with, a valid file, so only the named
        // defect separates it from a readable one.
        var good = EncryptSaveJob.BuildFileBytes(text, key);
        switch (kind)
        {
            // Bare gzip of the text, with neither length prefix nor encryption.
            case "old gzip":
                using (var ms = new MemoryStream())
                {
                    using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true))
                        gz.Write(Encoding.UTF8.GetBytes(text));
                    return ms.ToArray();
                }
            case "other passphrase": return EncryptSaveJob.BuildFileBytes(text, "another-passphrase-of-30-chars");
            // The fixed seed makes the 500 bytes the same on every run. After the 64-byte header
            // 436 remain, which is 13 blocks and 20 bytes over.
            case "garbage": return new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 500);
            case "empty": return [];
            // Keeps the salt and IV but no cipher block at all.
            case "cut after header": return good[..64];
            case "cut mid-cipher": return good[..(64 + (good.Length - 64) / 2)];
            // Leaves the last block one byte short, so the cipher text is no longer a multiple of
            // 32.
            case "cut one byte": return good[..^1];
            case "one byte flipped":
                var flipped = (byte[])good.Clone();
                // Offset 70 lies in the first cipher block, after the 64-byte header. In CBC this
                // scrambles the whole first plain block, which holds the length and gzip header,
                // and flips one bit in the next.
                flipped[70] ^= 0x40;
                return flipped;
            case "wrong length prefix":
                var utf8 = Encoding.UTF8.GetBytes(text);
                using (var ms = new MemoryStream())
                {
                    // Encryption, padding and gzip are all valid here; only the stated length is
                    // one too high, so the reader has to compare it with the real size.
                    ms.Write(BitConverter.GetBytes(utf8.Length + 1));
                    using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true))
                        gz.Write(utf8);
                    return StringCipher.Encrypt(ms.ToArray(), key);
                }
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public void Unreadable_files_are_deleted_and_read_as_missing(string kind)
    {
        var path = TempFile();
        File.WriteAllBytes(path, UnreadableFile(kind, Text, Key));
        Assert.Null(LocalFilePathAssistant.LoadFileInternal(path, Key));
        Assert.False(File.Exists(path));
        // A second load finds no file and must give the same null as the first.
        Assert.Null(LocalFilePathAssistant.LoadFileInternal(path, Key));
    }

    [Fact]
    public async Task Writes_land_in_the_order_they_were_handed_over()
    {
        var path = TempFile();
        var jobs = Enumerable.Range(0, 40).Select(i => new EncryptSaveJob(path, $"{{\"v\":{i}}}", Key)).ToList();
        // All forty jobs are started without waiting in between, so the last value read back shows
        // that they ran in hand-over order and not in parallel.
        foreach (var job in jobs) job.Start(null);
        await Task.WhenAll(jobs.Select(j => j.Completion)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("{\"v\":39}", LocalFilePathAssistant.LoadFileInternal(path, Key));
        Assert.All(jobs, j => Assert.NotEqual(-1, j.trackedTid));
    }

    /// <summary>A disk that fails at a chosen point of the next write.</summary>
    private sealed class FailingWriter : SaveFileWriter
    {
        /// <summary>
        /// The order matters to the random test below, which casts a number from 0 to 3 to this
        /// enum.
        /// </summary>
        public enum Fault { None, WhileWriting, AtFlush, AtRename }

        public Fault Next;
        public int FailAfterBytes;

        protected override Stream OpenTemporary(string temp)
        {
            var inner = base.OpenTemporary(temp);
            return Next == Fault.WhileWriting ? new BreakingStream(inner, FailAfterBytes) : inner;
        }

        protected override void FlushToDisk(Stream stream)
        {
            // Thrown before the base call, so the temporary file is fully written but never
            // flushed, and the old save must stay in place.
            if (Next == Fault.AtFlush) throw new IOException("disk full");
            base.FlushToDisk(stream);
        }

        protected override void Replace(string temp, string path)
        {
            // Here the temporary file is complete and only the swap fails, so path must still hold
            // the previous save.
            if (Next == Fault.AtRename) throw new IOException("rename failed");
            base.Replace(temp, path);
        }
    }

    /// <summary>Writes a prefix of what it is given, then fails as a dying process or a full disk would.</summary>
    private sealed class BreakingStream(Stream inner, int budget) : Stream
    {
        private int left = budget;

        /// <summary>
        /// Routes the array overload into the span one, so both draw on the same byte budget.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int now = Math.Min(left, buffer.Length);
            inner.Write(buffer[..now]);
            // Pushes the prefix down before throwing, so the cut-off bytes really reach the
            // temporary file instead of vanishing in a buffer.
            inner.Flush();
            left -= now;
            if (now < buffer.Length) throw new IOException("write cut off");
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // The inner file handle must be closed after a fault too, or the next write could not
            // reopen the temporary file.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void Writes_failing_at_random_points_never_leave_an_unreadable_or_wrong_save()
    {
        var path = TempFile();
        var writer = new FailingWriter();
        var random = new Random(20261223);
        string? expected = null;
        for (int i = 0; i < 300; i++)
        {
            var text = $"{{\"ps\":{{\"tutorialStep\":{i}}},\"cachedV\":{random.Next()},\"daily\":\"d-{i}\"}}";
            var size = EncryptSaveJob.BuildFileBytes(text, Key).Length;
            writer.Next = (FailingWriter.Fault)random.Next(4);
            // Always below the full size, so WhileWriting cuts the file short every time; 0 means
            // nothing gets through.
            writer.FailAfterBytes = random.Next(size);
            new EncryptSaveJob(path, text, Key, writer).Run();
            // Only a faultless write moves the expectation on. After a fault the load must still
            // give the previous text, or null if no write has succeeded yet.
            if (writer.Next == FailingWriter.Fault.None) expected = text;
            Assert.Equal(expected, LocalFilePathAssistant.LoadFileInternal(path, Key));
        }
        // Guards against a run where every write failed, in which null would have matched null
        // throughout.
        Assert.NotNull(expected);
    }
}
