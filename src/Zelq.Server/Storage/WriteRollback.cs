namespace Zelq.Server.Storage;

/// <summary>Thrown inside a unit of work to undo its writes and still answer <see cref="Result"/>.</summary>
internal sealed class WriteRollback(object result) : Exception("The unit of work was rolled back.")
{
    public object Result { get; } = result;
}
