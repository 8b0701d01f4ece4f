namespace Zelq.Game.Online.Wire;

/// <summary>Shape of a response body; descriptors only keep whether it is a bare JSON array.</summary>
public enum ResponseType
{
    ContainerlessArray = 0,
    Array = 1,
    Object = 2,
}
