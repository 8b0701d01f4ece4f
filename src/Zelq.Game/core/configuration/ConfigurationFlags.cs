/*
 * Exposes development overrides as static properties that forward to one Values object per host,
 * so hosts do not see each other's settings. On creation, Awake sets the host's frame rate target
 * and then copies the user id and invite link from ActiveConfig. Code that reads either one
 * earlier gets null unless something has already set it.
 */
using Zelq.Engine;

namespace Zelq.Game.Core.Configuration;

/// <summary>
/// Development overrides. The static values belong to the running host; the component copies the
/// active configuration into them when it is created. Nothing in normal play reads them.
/// </summary>
public sealed class ConfigurationFlags : Component
{
    private sealed class Values
    {
        public bool IsConventionMode;
        public bool BotModeActive;
        /// <summary>
        /// Same default as BotName in ConfigFlagsHolder.
        /// </summary>
        public string BotUserame = "Bot1";
        public string? OverritenUserId;
        public OverrideLoginMethodEnum OverrideLogin;
        public string? InviteLinkOverride;
        public BackendEnvironment SelectedEnviroment;
    }

    private static Values values => HostLocal<Values>.Value;

    public static bool IsConventionMode { get => values.IsConventionMode; set => values.IsConventionMode = value; }
    public static bool BotModeActive { get => values.BotModeActive; set => values.BotModeActive = value; }
    public static string BotUserame { get => values.BotUserame; set => values.BotUserame = value; }
    public static string? OverritenUserId { get => values.OverritenUserId; set => values.OverritenUserId = value; }
    public static OverrideLoginMethodEnum OverrideLogin { get => values.OverrideLogin; set => values.OverrideLogin = value; }
    public static string? InviteLinkOverride { get => values.InviteLinkOverride; set => values.InviteLinkOverride = value; }
    public static BackendEnvironment SelectedEnviroment { get => values.SelectedEnviroment; set => values.SelectedEnviroment = value; }

    public ConfigurationAsset ActiveConfig = new();

    protected override void Awake()
    {
        host.Time.targetFrameRate = 61;
        var holder = ActiveConfig.Holder;
        // A null or empty id leaves the value already held by the host in place.
        if (!string.IsNullOrEmpty(holder.OverrideUserId))
            OverritenUserId = holder.OverrideUserId;
        // Copied without a check, unlike the user id: a null link in the configuration clears one
        // set earlier.
        InviteLinkOverride = holder.InviteLink;
    }
}
