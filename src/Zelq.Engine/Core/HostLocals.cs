/*
 * Keeps objects in a dictionary keyed by the type argument itself, under one lock, so threads
 * racing on a type get the same object.
 */
namespace Zelq.Engine;

/// <summary>The bag behind <see cref="HostLocal{T}"/>: one value per type and host.</summary>
public sealed class HostLocals
{
    private readonly Dictionary<Type, object> values = new();

    public T GetOrCreate<T>() where T : class, new()
    {
        lock (values)
        {
            if (!values.TryGetValue(typeof(T), out var value))
            {
                // The lock is reentrant, so this constructor may itself ask for a different type.
                value = new T();
                values[typeof(T)] = value;
            }
            return (T)value;
        }
    }

    public void Set<T>(T value) where T : class
    {
        lock (values)
            values[typeof(T)] = value;
    }

    public T? Get<T>() where T : class
    {
        lock (values)
            return values.TryGetValue(typeof(T), out var value) ? (T)value : null;
    }
}
