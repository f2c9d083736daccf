using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// A single-instance controller: it registers itself as its class's <see cref="Instance"/> when created;
/// a second one removes itself and does nothing more.
/// </summary>
public abstract class Controller<T> : Component where T : Controller<T>
{
    /// <summary>The registered instance, or null: only for callers that run where it may really be absent.</summary>
    public static T? Instance => World.CurrentOrNull?.Instances.Get<T>();

    /// <summary>
    /// The registered instance of a controller the scenes always build. Its absence is a fault in how the
    /// scene was built, so it fails at once and names the missing controller instead of skipping work.
    /// </summary>
    public static T Required => Instance ?? throw new InvalidOperationException(
        $"{typeof(T).Name} is missing: the scene that always builds it has not been built in this world, or it was destroyed.");

    /// <summary>False for a duplicate that removed itself.</summary>
    protected bool IsRegisteredInstance { get; private set; }

    /// <summary>Persistent controllers survive scene loads, and a duplicate takes its whole object with it.</summary>
    protected virtual bool PersistsAcrossScenes => false;

    protected override void Awake()
    {
        if (PersistsAcrossScenes) DontDestroyOnLoad(gameObject);
        var existing = Instance;
        if (existing is not null && !ReferenceEquals(existing, this))
        {
            if (PersistsAcrossScenes) Destroy(gameObject);
            else Destroy(this);
            return;
        }
        world.Instances.Set((T)this);
        IsRegisteredInstance = true;
        OnRegistered();
    }

    /// <summary>What a controller does when created, once it is the registered instance.</summary>
    protected virtual void OnRegistered() { }

    protected override void OnDestroy()
    {
        if (IsRegisteredInstance) world.Instances.Clear((T)this);
    }
}
