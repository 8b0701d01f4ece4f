namespace Zelq.Game.Platform.Offerwall;

/// <summary>The user-acquisition parameters and the placement handed to every offerwall call.</summary>
public sealed class OfferwallParameters
{
    public string? UaNetwork { get; set; }
    public string? UaChannel { get; set; }
    public string? UaSubPublisherCleartext { get; set; }
    public string? UaSubPublisherEncrypted { get; set; }
    public string? Placement { get; set; }
}
