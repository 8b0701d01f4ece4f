namespace Zelq.Engine;

/// <summary>Process-wide managers of one host, one per type; the first registered stays.</summary>
public sealed class SingletonRegistry
{
    private readonly Dictionary<Type, Component> instances = new();

    /// <summary>Registers <paramref name="candidate"/> unless a live instance of the type exists.</summary>
    public bool TryRegister(Type type, Component candidate)
    {
        if (instances.TryGetValue(type, out var existing) && existing.IsAlive)
            return false;
        instances[type] = candidate;
        return true;
    }

    public Component? Get(Type type) =>
        instances.TryGetValue(type, out var value) && value.IsAlive ? value : null;

    public T? Get<T>() where T : Component => Get(typeof(T)) as T;

    public IEnumerable<Component> All => instances.Values.Where(c => c.IsAlive);
}
