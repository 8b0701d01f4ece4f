using System.Collections;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using StbImageSharp;
using Microsoft.Extensions.Logging;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.Routines;
using Zelq.Game.Core;

namespace Zelq.Game.Device;

/// <summary>
/// Pictures downloaded from URLs, kept in memory and as files in the data folder's "imageCache/"
/// (never pruned). A picture is known by the last segment of its URL's path without the extension,
/// so URLs that differ only in their query share one picture.
/// </summary>
public sealed partial class SpriteDownloader : PersistentSingleton<SpriteDownloader>
{
    private static ILogger Logger => Log.For<SpriteDownloader>();

    public const string CacheFolderName = "imageCache";
    private const long MaxImageBytes = 16 * 1024 * 1024;

    public Dictionary<string, Task<byte[]?>> ongoingDownloadsDict { get; } = new();
    public Dictionary<string, ITexture> cachedDownloadedSprites { get; } = new();

    private HttpClient? httpClient;

    /// <summary>The HTTP client downloads go through; one of its own unless set.</summary>
    public HttpClient http
    {
        get => httpClient ??= new HttpClient
        {
            Timeout = TimeSpan.FromSeconds(15),
            MaxResponseContentBufferSize = MaxImageBytes,
        };
        set => httpClient = value;
    }

    public string CacheFolder => Path.Combine(host.Paths.PersistentDataPath, CacheFolderName);

    /// <summary>Makes sure the picture of <paramref name="imageURL"/> is cached, then tells whether it is available.</summary>
    public void StartDownloadImage(string imageURL, Action<bool> downloadFinished) =>
        StartRoutine(DownloadRoutine(imageURL, downloadFinished));

    public bool IsCachedImageDownloaded(string fileURL)
    {
        var name = FileNameFor(fileURL);
        return name != null && (cachedDownloadedSprites.ContainsKey(name) || File.Exists(CachePath(name)));
    }

    /// <summary>The picture from memory or from the cache folder; null when there is none.</summary>
    public ITexture? GetLocalCachedImage(string fileURL)
    {
        var name = FileNameFor(fileURL);
        if (name == null) return null;
        if (cachedDownloadedSprites.TryGetValue(name, out var sprite)) return sprite;
        try
        {
            var bytes = File.ReadAllBytes(CachePath(name));
            return Remember(name, Decode(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException)
        {
            return null;
        }
    }

    private IEnumerator DownloadRoutine(string url, Action<bool> downloadFinished)
    {
        while (true)
        {
            if (GetLocalCachedImage(url) != null)
            {
                yield return WaitForEndOfFrame.Instance;
                downloadFinished(true);
                yield break;
            }
            if (ongoingDownloadsDict.TryGetValue(url, out var running))
            {
                // The routine that started it drops the record once it has cached the result.
                yield return new WaitUntil(() => !ongoingDownloadsDict.TryGetValue(url, out var now) || now != running);
                continue;
            }
            var fetch = FetchAsync(url, host.Logger);
            ongoingDownloadsDict[url] = fetch;
            yield return new WaitForTask(fetch);
            if (fetch.IsFaulted) Logger.LogError(fetch.Exception, "Image download of '{Url}' failed", url);
            bool stored = fetch.IsCompletedSuccessfully && fetch.Result is { } bytes && Store(url, bytes);
            ongoingDownloadsDict.Remove(url);
            downloadFinished(stored);
            yield break;
        }
    }

    /// <summary>The body of a successful GET of <paramref name="url"/>, or null.</summary>
    private async Task<byte[]?> FetchAsync(string url, ILogger logger)
    {
        if (FileNameFor(url) == null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            logger.LogWarning("Image address refused: '{Url}'", url);
            return null;
        }
        try
        {
            using var response = await http.GetAsync(uri).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
                return await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            logger.LogWarning(
                "Image download of '{Url}' failed: HTTP {Status}", url, (int)response.StatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            logger.LogWarning(
                "Image download of '{Url}' failed: {Error}", url, e.Message);
        }
        return null;
    }

    /// <summary>Decodes downloaded bytes, keeps the picture and writes its file; false when it is no picture.</summary>
    private bool Store(string url, byte[] bytes)
    {
        var name = FileNameFor(url)!;
        try
        {
            Remember(name, Decode(bytes));
        }
        catch (ImageDecodeException e)
        {
            // Whatever came back is not a picture: nothing is cached, so a later request tries again.
            Logger.LogWarning("Image from '{Url}' could not be decoded: {Reason}", url, e.Message);
            return false;
        }
        try
        {
            Directory.CreateDirectory(CacheFolder);
            File.WriteAllBytes(CachePath(name), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Image cache file for '{Name}' could not be written: {Reason}", name, e.Message);
        }
        return true;
    }

    private ITexture Remember(string name, ITexture sprite)
    {
        if (cachedDownloadedSprites.TryGetValue(name, out var old) && !ReferenceEquals(old, sprite)) old.Dispose();
        cachedDownloadedSprites[name] = sprite;
        return sprite;
    }

    private ITexture Decode(byte[] bytes)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ImageDecodeException(e.Message);
        }
        if (image.Width <= 0 || image.Height <= 0 || image.Data.Length < image.Width * image.Height * 4)
            throw new ImageDecodeException("the picture has no pixels");
        return host.Graphics.CreateTexture(image.Width, image.Height, image.Data);
    }

    private string CachePath(string name) => Path.Combine(CacheFolder, name);

    /// <summary>
    /// The cache file name of a URL: the last segment of its path without the extension. A segment
    /// that is not a plain, safe file name is replaced by a hash of itself, so the name can never
    /// point outside the cache folder. Null for text that is not an absolute URL.
    /// </summary>
    public static string? FileNameFor(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        var path = uri.AbsolutePath;
        var segment = Uri.UnescapeDataString(path[(path.LastIndexOf('/') + 1)..]);
        if (segment.Length == 0) return null;
        int dot = segment.LastIndexOf('.');
        var name = dot > 0 ? segment[..dot] : segment;
        if (SafeName().IsMatch(name)) return name;
        return "h" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(segment)))[..32];
    }

    [GeneratedRegex(@"^[A-Za-z0-9_-][A-Za-z0-9._-]{0,99}$")]
    private static partial Regex SafeName();

    protected override void OnDestroy()
    {
        foreach (var sprite in cachedDownloadedSprites.Values) sprite.Dispose();
        cachedDownloadedSprites.Clear();
        httpClient?.Dispose();
    }

    private sealed class ImageDecodeException(string message) : Exception(message);
}
