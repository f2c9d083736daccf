namespace Tessera.Engine.Core;

/// <summary>From each object, transform and component of a cloned tree to its copy.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map;

    public CloneMap() : this(0) { }

    internal CloneMap(int capacity) => _map = new Dictionary<object, object>(capacity, ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it lies inside the cloned tree; otherwise the original.</summary>
    public T Remap<T>(T original) where T : class? =>
        original is not null && _map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(object original) => _map.ContainsKey(original);
}
