using System.Security.Cryptography;
using Zelq.Engine;

namespace Zelq.Game.Online;

/// <summary>
/// This install's login secret for the hosted service: 256 random bits made at the first start and
/// kept beside the player's data, readable by the user only. It proves the player to the server; the
/// player id the game shows proves nothing. Never shown, logged or sent anywhere but the login.
/// </summary>
public static class InstallSecret
{
    public const string FileName = "login.secret";

    /// <summary>The secret kept in <paramref name="dataDirectory"/>, made there first when it is missing or unreadable.</summary>
    public static string LoadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: 43 } kept && kept.All(IsBase64Url)) return kept;
        }
        catch (IOException e)
        {
            Log.Warning($"[Online] The login secret could not be read ({e.GetType().Name}); a new one is made");
        }
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        Directory.CreateDirectory(dataDirectory);
        // Written beside, then moved over: a crash half-way never leaves a cut secret behind.
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(temporary, options))
        using (var writer = new StreamWriter(file))
            writer.Write(secret);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temporary, path, overwrite: true);
        return secret;
    }

    private static bool IsBase64Url(char ch) => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_';
}
