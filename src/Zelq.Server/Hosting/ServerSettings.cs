/*
 * Holds the server's settings as one flat object that cannot be changed after it is built. From
 * reads them out of a merged configuration, replacing missing values by fallbacks, and Validate
 * then checks the result and throws on the first setting that breaks a rule. From does not call
 * Validate, so whoever builds the settings has to do so before relying on the ranges.
 * ResolvedStoragePath is worked out on each read rather than stored, from StoragePath or the
 * user's data directory.
 */
using Microsoft.Extensions.Configuration;

namespace Zelq.Server.Hosting;

/// <summary>Every setting the server reads, bound once at start.</summary>
internal sealed class ServerSettings
{
    /// <summary>
    /// From assigns every property, so the initial values here matter only for an instance built
    /// directly. They repeat the fallbacks in From, and a changed default has to be changed in both
    /// places.
    /// </summary>
    public string GameApiKey { get; init; } = "";
    public string ManagementApiKey { get; init; } = "";
    public string ClientToken { get; init; } = "";
    /// <summary>
    /// The two hosted title ids may stay empty; Validate does not require them, unlike the other
    /// keys and ids of the Keys section.
    /// </summary>
    public string HostedDevTitleId { get; init; } = "";
    public string HostedProdTitleId { get; init; } = "";
    public string AnalyticsAppId { get; init; } = "";
    public string AnalyticsApiKey { get; init; } = "";
    public string OfferwallAppHash { get; init; } = "";
    public string AppId { get; init; } = "com.zelq.lottery";
    public string StorageProvider { get; init; } = "sqlite";
    /// <summary>
    /// Empty means the default location, so code that opens the database should use
    /// ResolvedStoragePath.
    /// </summary>
    public string StoragePath { get; init; } = "";
    public string ScheduleProfile { get; init; } = "demo";
    public double TickSeconds { get; init; } = 1;
    public long StartingCoins { get; init; } = 1000;
    public long AdImpressionVouchers { get; init; } = 100;
    public int MaxAdImpressionsPerDay { get; init; } = 50;
    public double AdClipSeconds { get; init; } = 5;
    public int MaxOfferRepeatsPerDay { get; init; } = 5;
    /// <summary>
    /// With the defaults, and the rate counted in vouchers per currency unit, the smallest payout
    /// is 10000 / 100000 = 0.1 usd.
    /// </summary>
    public int PayoutMinimumUnits { get; init; } = 10000;
    public int PayoutExchangeRate { get; init; } = 100000;
    public string PayoutCurrency { get; init; } = "usd";
    public double SessionLifetimeHours { get; init; } = 24;
    public bool ManagementAllowRemote { get; init; }
    public int MaxBodyBytes { get; init; } = 64 * 1024;
    public int MaxAnalyticsBodyBytes { get; init; } = 1024 * 1024;
    public bool PlaintextEndpoint { get; init; }

    /// <summary>The SQLite file: Storage:Path, or zelq/server/zelq.db under the user's data directory.</summary>
    public string ResolvedStoragePath => !string.IsNullOrWhiteSpace(StoragePath) ? StoragePath : Path.Combine(DataHome(), "zelq", "server", "zelq.db");

    /// <summary>
    /// With XDG_DATA_HOME unset and the home directory /home/me, the database becomes
    /// /home/me/.local/share/zelq/server/zelq.db. A blank variable counts as unset.
    /// </summary>
    private static string DataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrWhiteSpace(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    /// <summary>
    /// GetValue uses its fallback when the key is missing, but throws when the text cannot be
    /// converted, so "abc" for Schedule:TickSeconds fails here and not in Validate. Missing keys of
    /// the Keys section become empty strings, which lets Validate name the setting concerned.
    /// </summary>
    public static ServerSettings From(IConfiguration c) => new()
    {
        GameApiKey = c["Keys:GameApiKey"] ?? "",
        ManagementApiKey = c["Keys:ManagementApiKey"] ?? "",
        ClientToken = c["Keys:ClientToken"] ?? "",
        HostedDevTitleId = c["Keys:HostedDevTitleId"] ?? "",
        HostedProdTitleId = c["Keys:HostedProdTitleId"] ?? "",
        AnalyticsAppId = c["Keys:AnalyticsAppId"] ?? "",
        AnalyticsApiKey = c["Keys:AnalyticsApiKey"] ?? "",
        OfferwallAppHash = c["Keys:OfferwallAppHash"] ?? "",
        AppId = NonEmpty(c["App:Id"], "com.zelq.lottery"),
        StorageProvider = NonEmpty(c["Storage:Provider"], "sqlite"),
        StoragePath = c["Storage:Path"] ?? "",
        ScheduleProfile = NonEmpty(c["Schedule:Profile"], "demo"),
        TickSeconds = c.GetValue("Schedule:TickSeconds", 1.0),
        StartingCoins = c.GetValue("Players:StartingCoins", 1000L),
        AdImpressionVouchers = c.GetValue("Rewards:AdImpressionVouchers", 100L),
        MaxAdImpressionsPerDay = c.GetValue("Rewards:MaxAdImpressionsPerDay", 50),
        AdClipSeconds = c.GetValue("Rewards:AdClipSeconds", 5.0),
        MaxOfferRepeatsPerDay = c.GetValue("Offerwall:MaxRepeatsPerDay", 5),
        PayoutMinimumUnits = c.GetValue("Payouts:MinimumUnits", 10000),
        PayoutExchangeRate = c.GetValue("Payouts:ExchangeRate", 100000),
        PayoutCurrency = NonEmpty(c["Payouts:Currency"], "usd"),
        SessionLifetimeHours = c.GetValue("Sessions:LifetimeHours", 24.0),
        ManagementAllowRemote = c.GetValue("Management:AllowRemote", false),
        MaxBodyBytes = c.GetValue("Limits:MaxBodyBytes", 64 * 1024),
        MaxAnalyticsBodyBytes = c.GetValue("Limits:MaxAnalyticsBodyBytes", 1024 * 1024),
        PlaintextEndpoint = c.GetValue("Diagnostics:PlaintextEndpoint", false),
    };

    /// <summary>Refuses to start with settings that would leave an area unguarded.</summary>
    public void Validate()
    {
        Require(GameApiKey, "Keys:GameApiKey");
        Require(ManagementApiKey, "Keys:ManagementApiKey");
        Require(ClientToken, "Keys:ClientToken");
        Require(AnalyticsApiKey, "Keys:AnalyticsApiKey");
        Require(AnalyticsAppId, "Keys:AnalyticsAppId");
        Require(OfferwallAppHash, "Keys:OfferwallAppHash");
        // Zero is allowed for both and simply grants nothing.
        if (StartingCoins < 0 || AdImpressionVouchers < 0)
            throw new InvalidOperationException("Players:StartingCoins and Rewards:AdImpressionVouchers must not be negative.");
        if (PayoutExchangeRate <= 0 || PayoutMinimumUnits <= 0)
            throw new InvalidOperationException("Payouts:ExchangeRate and Payouts:MinimumUnits must be positive.");
        // Comparing the analytics limit with the general one also proves it positive. Equal limits
        // pass; the defaults are 65536 and 1048576.
        if (MaxBodyBytes <= 0 || MaxAnalyticsBodyBytes < MaxBodyBytes)
            throw new InvalidOperationException("Limits:MaxBodyBytes must be positive and Limits:MaxAnalyticsBodyBytes at least as large.");
        if (MaxAdImpressionsPerDay < 0) throw new InvalidOperationException("Rewards:MaxAdImpressionsPerDay must not be negative.");
        // The IsFinite test is needed because NaN < 0 is false, so NaN would pass the first
        // comparison, as would positive infinity.
        if (AdClipSeconds < 0 || !double.IsFinite(AdClipSeconds)) throw new InvalidOperationException("Rewards:AdClipSeconds must not be negative.");
        if (MaxOfferRepeatsPerDay < 0) throw new InvalidOperationException("Offerwall:MaxRepeatsPerDay must not be negative.");
        // Case is ignored, so "SQLite" passes, but surrounding spaces are not trimmed and make the
        // name unknown.
        if (!StorageProvider.Equals("sqlite", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"Storage:Provider '{StorageProvider}' is not available in this build; use 'sqlite'.");
        if (TickSeconds <= 0) throw new InvalidOperationException("Schedule:TickSeconds must be positive.");
    }

    private static void Require(string value, string name)
    {
        // The message names the setting without its value, as most callers pass keys. Text of only
        // white space counts as empty.
        if (string.IsNullOrWhiteSpace(value)) throw new InvalidOperationException($"The setting {name} is empty.");
    }

    /// <summary>
    /// A blank entry in the configuration gives the fallback, where a plain ?? would keep the
    /// blank. Other text is returned untrimmed.
    /// </summary>
    private static string NonEmpty(string? value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value;
}
