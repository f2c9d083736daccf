namespace Tessera.Engine.Core;

/// <summary>From each object, transform and component of a cloned tree to its copy.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map;

    public CloneMap() : this(0) { }

    internal CloneMap(int capacity) => _map = new Dictionary<object, object>(capacity, IdentityComparer.Instance);

    // Identity, as ReferenceEqualityComparer; a component hashes by its creation number instead, since the first
    // identity hash of an object is slow to make and a deck copy hashes thousands of fresh components.
    private sealed class IdentityComparer : IEqualityComparer<object>
    {
        public static readonly IdentityComparer Instance = new();
        public new bool Equals(object? x, object? y) => ReferenceEquals(x, y);
        public int GetHashCode(object obj) =>
            obj is Component c ? c.RegistrationOrder : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(obj);
    }

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it lies inside the cloned tree; otherwise the original.</summary>
    public T Remap<T>(T original) where T : class? =>
        original is not null && _map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(object original) => _map.ContainsKey(original);
}
