namespace Zelq.Server.Api.Wire;

/// <summary>The claim of a rewarded impression, naming the ad session the server opened for the video.</summary>
internal sealed record ImpressionClaimBody
{
    public required string AdSessionId { get; init; }
}
