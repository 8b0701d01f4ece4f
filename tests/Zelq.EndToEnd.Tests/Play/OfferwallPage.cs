using Zelq.Engine.Automation;
using static Zelq.EndToEnd.Tests.Play.WindowSteps;

namespace Zelq.EndToEnd.Tests.Play;

/// <summary>
/// Coins as a player earns them: Get Coins opens the offerwall provider's page in the in-window web
/// view; completing an offer there credits the server, and the balance follows once the page is closed.
/// </summary>
internal static class OfferwallPage
{
    public const string Canvas = "WebViewCanvas/";
    public const string Close = "WebViewCanvas/WebView/Header/Close";

    /// <summary>Completes the newsletter offer (1000 coins) and waits for the top bar to show them.</summary>
    public static async Task EarnNewsletterCoinsAsync(AutomationClient client, Func<string, Task>? shot = null)
    {
        await Tap(client, "MainCanvas/Menu/GetCoins");
        string button = "";
        await Until(client, async () =>
        {
            button = (await client.TreeAsync()).FirstOrDefault(v => v.Path.StartsWith(Canvas, StringComparison.Ordinal)
                && v.Path.EndsWith("/Button_newsletter", StringComparison.Ordinal))?.Path ?? "";
            return button.Length > 0;
        }, 30);
        if (shot is not null) await shot("02-offerwall");
        await Tap(client, button);
        await Until(client, async () => (await client.TreeAsync()).Any(v => v.Path.StartsWith(Canvas, StringComparison.Ordinal)
            && v.Text == "Offer completed: 1000 coins are yours."), 30);
        if (shot is not null) await shot("02b-offer-completed");
        await Tap(client, Close);
        await Until(client, async () => (await client.FindAsync("MainCanvas/TopBar/Coins/Amount")).Text is "1,000" or "1000", 90);
    }
}
