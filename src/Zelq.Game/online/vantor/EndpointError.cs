namespace Zelq.Game.Online.Vantor;

/// <summary>Marks a batch the analytics endpoint did not accept; its events stay queued.</summary>
public sealed class EndpointError
{
}
