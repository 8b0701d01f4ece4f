namespace Zelq.Server.Api.Wire;

/// <summary>The inclusion proof of one ticket in its event's ticket tree.</summary>
internal sealed record FairProofBody(long LeafIndex, long TreeSize, IReadOnlyList<string> AuditPath, int[] Numbers);
