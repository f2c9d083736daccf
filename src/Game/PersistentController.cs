using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// A single-instance controller that survives scene loads: it marks its object to persist, then, if one is
/// already registered (the first scene was entered again), destroys its whole object.
/// </summary>
public abstract class PersistentController<T> : Component where T : PersistentController<T>
{
    public static T? Instance => World.CurrentOrNull?.Instances.Get<T>();

    protected bool IsRegisteredInstance { get; private set; }

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        var existing = Instance;
        if (existing is not null && !ReferenceEquals(existing, this))
        {
            Destroy(gameObject);
            return;
        }
        world.Instances.Set((T)this);
        IsRegisteredInstance = true;
        OnRegistered();
    }

    protected virtual void OnRegistered() { }

    protected override void OnDestroy()
    {
        if (IsRegisteredInstance) world.Instances.Clear((T)this);
    }
}
