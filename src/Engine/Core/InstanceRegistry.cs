namespace Tessera.Engine.Core;

/// <summary>
/// What a class would keep in a static field, kept per world instead: the registered single instance of each
/// controller and any value a class carries across scene loads. Two worlds never see each other's.
/// </summary>
public sealed class InstanceRegistry
{
    private readonly Dictionary<Type, object> _instances = new();
    private readonly Dictionary<Type, object> _classState = new();

    public T? Get<T>() where T : class =>
        _instances.TryGetValue(typeof(T), out var o) && o is T t && !(t is Component { IsDestroyed: true }) ? t : null;

    public void Set<T>(T? value) where T : class
    {
        if (value is null) _instances.Remove(typeof(T));
        else _instances[typeof(T)] = value;
    }

    /// <summary>Clears the slot only if it still holds <paramref name="value"/>.</summary>
    public void Clear<T>(T value) where T : class
    {
        if (_instances.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, value)) _instances.Remove(typeof(T));
    }

    /// <summary>A per-world holder for values a class keeps "in the class", created on first use.</summary>
    public T ClassState<T>() where T : class, new()
    {
        if (!_classState.TryGetValue(typeof(T), out var o)) _classState[typeof(T)] = o = new T();
        return (T)o;
    }
}
