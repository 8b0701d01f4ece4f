using Zelq.Game.Core.Configuration;

namespace Zelq.Game.Online.Transport;

/// <summary>
/// Addresses of the backend areas, from the settings. The hosted, analytics, management and winners
/// notification addresses default to paths under <c>Backend:BaseUrl</c>.
/// </summary>
public static class BackendUrls
{
    /// <summary>Scheme and host of the game backend, without a trailing slash.</summary>
    public static string BaseUrl
    {
        get
        {
            var url = GameSettings.Current["Backend:BaseUrl"].Trim().TrimEnd('/');
            if (url.Length == 0)
                throw new InvalidOperationException("No game backend address is configured (setting Backend:BaseUrl).");
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new InvalidOperationException($"The game backend address '{url}' is not an http(s) URL (setting Backend:BaseUrl).");
            return url;
        }
    }

    public static string HostedBaseUrl => OrDerived("Backend:HostedBaseUrl", () => BaseUrl + "/hosted/v1");

    public static string AnalyticsUrl => OrDerived("Backend:AnalyticsUrl",
        () => BaseUrl + "/live/applications/" + GameSettings.Current["Keys:AnalyticsAppId"] + "/events");

    public static string ManagementBaseUrl => OrDerived("Backend:ManagementBaseUrl", () => BaseUrl + "/management/v1/");

    /// <summary>Where the backend tells the game's maker about an event's winners; written into new event configurations.</summary>
    public static string SetWinnersNotifyUrl => OrDerived("Backend:SetWinnersNotifyUrl", () => BaseUrl + "/api/setlotterywinners");

    private static string OrDerived(string key, Func<string> derive)
    {
        var value = GameSettings.Current[key].Trim();
        return value.Length > 0 ? value : derive();
    }
}
