/*
 * Binds the Keys section, where property names are the configuration key names, so renaming a
 * property renames the setting. Required refuses null, empty and blank text, and properties
 * without it may stay empty.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Keys:… — the keys and ids every caller presents. The game reads the same section, so it may hold ids the server only accepts.</summary>
internal sealed class KeysOptions
{
    public const string Section = "Keys";

    [Required, Description("X-Api-Key of the game backend area.")]
    public string GameApiKey { get; set; } = "";

    [Required, Description("X-Api-Key of the management area; a server given a management key file makes and keeps its own.")]
    public string ManagementApiKey { get; set; } = "";

    [Required, Description("X-Client-Token of the game backend area.")]
    public string ClientToken { get; set; } = "";

    /// <summary>
    /// Not Required, so a server can start without either hosted title id.
    /// </summary>
    [Description("Title id the hosted service accepts from development builds.")]
    public string HostedDevTitleId { get; set; } = "";

    [Description("Title id the hosted service accepts from release builds.")]
    public string HostedProdTitleId { get; set; } = "";

    [Required, Description("The application id of the analytics ingest path.")]
    public string AnalyticsAppId { get; set; } = "";

    [Required, Description("The Authorization key of the analytics ingest.")]
    public string AnalyticsApiKey { get; set; } = "";

    /// <summary>
    /// Never read for the server's own work, yet it needs a property: SectionValidator refuses keys
    /// it finds no property for, and the game's entries share this section. The same holds for
    /// AdsAppKey.
    /// </summary>
    [Description("The game's analytics URL id (read by the game only).")]
    public string AnalyticsUrlId { get; set; } = "";

    [Description("The game's ads key (read by the game only).")]
    public string AdsAppKey { get; set; } = "";

    [Required, Description("X-Offerwall-Key of the offerwall provider's calls; a server setting, never held by the game.")]
    public string OfferwallAppHash { get; set; } = "";
}
