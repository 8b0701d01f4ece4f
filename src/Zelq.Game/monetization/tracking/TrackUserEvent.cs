using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>Who is playing on what: sent once the profile has loaded. Attribution fields are null without an attribution answer.</summary>
public sealed class TrackUserEvent : EventObject
{
    public string? advertiser_id;
    public string? device_model;
    public string? device_name;
    public string? language;
    public string? location;
    public string? build_version;
    public string? attribution_network;
    public string? attribution_channel;
    public string? attribution_campaign;
    public string? attribution_source;
    public string? attribution_placement;
    public string? attribution_installId;
}
