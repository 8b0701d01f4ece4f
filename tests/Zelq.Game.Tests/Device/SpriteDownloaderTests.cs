/*
 * Runs SpriteDownloader against a loopback server and a temporary folder to check its downloads,
 * its file cache and the file names it derives from addresses. Request starts a download and
 * returns a list that the callback fills later, so tests step the host until an entry arrives. The
 * server's hit counter then tells a real download from an answer out of the cache. Each host
 * shares the test's folder, which is why files put there beforehand look like those of an earlier
 * run.
 */
using Zelq.Engine;
using Zelq.Game.Device;
using Zelq.Testing;

namespace Zelq.Game.Tests.Device;

public sealed class SpriteDownloaderTests : IDisposable
{
    // A 3x2 RGBA PNG.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAEUlEQVR4nGP4z8DwH4YZkDkAm34L9XKwuTwAAAAASUVORK5CYII=");

    private readonly TempFolder folder = new("zelq-images-");
    private readonly LoopbackHttpServer server = new();
    private readonly List<TestHost> hosts = new();

    public void Dispose()
    {
        // Hosts go first, so no downloader is still using the server or the folder when they
        // disappear.
        foreach (var h in hosts) h.Dispose();
        server.Dispose();
        folder.Dispose();
    }

    private (TestHost Host, SpriteDownloader Downloader) Start()
    {
        var t = new TestHost(new GameHostOptions { Paths = folder.AppPaths });
        hosts.Add(t);
        var downloader = t.Host.SceneRoot.AddChild(new Node("SpriteDownloader")).AddComponent<SpriteDownloader>();
        return (t, downloader);
    }

    /// <summary>
    /// An empty list means the callback has not run yet, and more than one entry would mean it ran
    /// twice.
    /// </summary>
    private static List<bool> Request(SpriteDownloader downloader, string url)
    {
        var results = new List<bool>();
        downloader.StartDownloadImage(url, results.Add);
        return results;
    }

    private string CacheFile(string name) => folder.File("imageCache", name);

    [Fact]
    public void Downloads_once_caches_under_the_path_name_and_shares_it_across_queries()
    {
        server.Answer("/payout/icons/paypal.png", 200, Png);
        var (t, downloader) = Start();

        var first = Request(downloader, server.Url("/payout/icons/paypal.png?v=1"));
        Assert.True(t.StepUntil(() => first.Count == 1));
        Assert.Equal([true], first);
        // The downloaded bytes are stored unchanged, under the path's last segment without its
        // extension.
        Assert.Equal(Png, File.ReadAllBytes(CacheFile("paypal")));

        var other = server.Url("/payout/icons/paypal.png?v=2");
        // Only the query differs, so this address maps to the same "paypal" file and needs no
        // second download.
        Assert.True(downloader.IsCachedImageDownloaded(other));
        var sprite = downloader.GetLocalCachedImage(other);
        Assert.Equal((3, 2), (sprite!.Width, sprite.Height));
        var second = Request(downloader, other);
        Assert.Empty(second); // answered at the end of a frame, not synchronously
        t.Frame();
        Assert.Equal([true], second);
        Assert.Equal(1, server.Hits("/payout/icons/paypal.png"));
    }

    [Fact]
    public void Two_requests_at_once_share_one_download()
    {
        server.Answer("/a/coin.png", 200, Png);
        // Held before the first request, so it cannot finish before the second one joins it.
        server.Hold();
        var (t, downloader) = Start();

        var a = Request(downloader, server.Url("/a/coin.png"));
        var b = Request(downloader, server.Url("/a/coin.png"));
        t.Frames(3);
        // Both callers wait on one entry, which has to disappear once the download is over.
        Assert.Single(downloader.ongoingDownloadsDict);
        server.Release();

        Assert.True(t.StepUntil(() => a.Count == 1 && b.Count == 1));
        Assert.Equal([true], a);
        Assert.Equal([true], b);
        Assert.Equal(1, server.Hits("/a/coin.png"));
        Assert.Empty(downloader.ongoingDownloadsDict);
    }

    /// <summary>
    /// The second row has a valid picture with an error status, the third a good status with a body
    /// that is no picture. Success needs both to be right.
    /// </summary>
    public static TheoryData<string, int, byte[]> Failures => new()
    {
        { "/img/missing.png", 404, "not here"u8.ToArray() },
        { "/img/broken.png", 500, Png },
        { "/img/page.png", 200, "<html>login</html>"u8.ToArray() },
    };

    [Theory, MemberData(nameof(Failures))]
    public void A_failed_download_reports_false_leaves_no_file_and_is_tried_again(string path, int status, byte[] body)
    {
        server.Answer(path, status, body);
        var (t, downloader) = Start();
        var url = server.Url(path);
        var name = SpriteDownloader.FileNameFor(url)!;

        var first = Request(downloader, url);
        Assert.True(t.StepUntil(() => first.Count == 1));
        Assert.Equal([false], first);
        Assert.False(File.Exists(CacheFile(name)));
        Assert.False(downloader.IsCachedImageDownloaded(url));
        Assert.Null(downloader.GetLocalCachedImage(url));

        // The same address now works. A remembered failure would keep the hit count at one instead
        // of two.
        server.Answer(path, 200, Png);
        var again = Request(downloader, url);
        Assert.True(t.StepUntil(() => again.Count == 1));
        Assert.Equal([true], again);
        Assert.Equal(2, server.Hits(path));
    }

    /// <summary>
    /// An address that nothing answers, a scheme other than http and a text that is no address must
    /// all end in the callback, not in an exception or a lasting entry.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/unreachable.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void Unreachable_or_unusable_addresses_report_false(string url)
    {
        var (t, downloader) = Start();
        var result = Request(downloader, url);
        Assert.True(t.StepUntil(() => result.Count == 1));
        Assert.Equal([false], result);
        Assert.Empty(downloader.ongoingDownloadsDict);
    }

    [Fact]
    public void Files_of_an_earlier_run_are_used_and_a_damaged_one_is_no_picture()
    {
        // WriteAllBytes does not create directories, and no downloader has run yet to do so.
        Directory.CreateDirectory(folder.File("imageCache"));
        File.WriteAllBytes(CacheFile("kept"), Png);
        // The first 20 bytes alone cannot be decoded as a PNG.
        File.WriteAllBytes(CacheFile("damaged"), Png[..20]);
        var (_, downloader) = Start();

        Assert.NotNull(downloader.GetLocalCachedImage("https://cdn.example/x/kept.png"));
        // This check goes by the file's presence, so the damaged file counts as downloaded
        // although loading it gives null.
        Assert.True(downloader.IsCachedImageDownloaded("https://cdn.example/x/damaged.jpg"));
        Assert.Null(downloader.GetLocalCachedImage("https://cdn.example/x/damaged.jpg"));
        Assert.Equal(0, server.Hits("/x/kept.png"));
    }

    /// <summary>
    /// Query and fragment are ignored and only the last extension goes, so archive.tar.gz becomes
    /// archive.tar. Without a usable last segment the result is null: after a trailing slash, for
    /// %2E%2E, which decodes to "..", and for a relative address.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/a/b.png", "b")]
    [InlineData("https://cdn.example/a/b.png?size=2#top", "b")]
    [InlineData("https://cdn.example/a/archive.tar.gz", "archive.tar")]
    [InlineData("https://cdn.example/plain", "plain")]
    [InlineData("https://cdn.example/a/", null)]
    [InlineData("https://cdn.example/a/%2E%2E", null)]
    [InlineData("relative/b.png", null)]
    public void File_name_is_the_last_path_segment_without_extension(string url, string? expected) =>
        Assert.Equal(expected, SpriteDownloader.FileNameFor(url));

    /// <summary>
    /// These segments decode to path separators, a leading dot, or a space and a null character.
    /// They are replaced by "h" and 32 hex digits, which are valid in a file name.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/a/..%2F..%2F..%2Fetc%2Fpasswd")]
    [InlineData("https://cdn.example/a/.hidden")]
    [InlineData("https://cdn.example/a/sp%20ace%00.png")]
    [InlineData("https://cdn.example/a/..%5C..%5Cwin.png")]
    public void Unsafe_segments_become_a_hashed_plain_name(string url)
    {
        var name = SpriteDownloader.FileNameFor(url)!;
        Assert.Matches("^h[0-9a-f]{32}$", name);
        // The name depends on the address, so two odd addresses do not share one cache file.
        Assert.NotEqual(name, SpriteDownloader.FileNameFor(url + "x"));
        var cache = Path.GetFullPath(folder.File("imageCache"));
        // Combined with the cache directory, the name must still lie directly inside it.
        Assert.Equal(cache, Path.GetDirectoryName(Path.GetFullPath(Path.Combine(cache, name))));
    }
}
