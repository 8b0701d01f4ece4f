using Zelq.Engine;
using Zelq.Game.Core;

namespace Zelq.Game.Device;

/// <summary>Sharing on a desktop: the subject, text and link go to the clipboard, and a toast says so.</summary>
public static class ShareSheet
{
    public const string CopiedKey = "string_share_copied";
    public const string EnglishCopied = "Copied to the clipboard – paste it anywhere to share!";

    public static void Share(GameHost host, string subject, string text, string link)
    {
        host.Clipboard.SetText($"{subject}\n{text}{link}");
        Toast.Show(host, GameTexts.Get(CopiedKey, EnglishCopied));
    }
}
