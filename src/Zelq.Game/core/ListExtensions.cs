namespace Zelq.Game.Core;

public static class ListExtensions
{
    /// <summary>Consecutive runs of <paramref name="chunkSize"/> elements; the last run holds the rest.</summary>
    public static List<List<T>> ChunkBy<T>(this IReadOnlyList<T> list, int chunkSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(chunkSize);
        return list.Chunk(chunkSize).Select(chunk => chunk.ToList()).ToList();
    }
}
