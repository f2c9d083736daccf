namespace Tessera.Engine.Core;

/// <summary>
/// A named object in a world: an active flag, a layer, a transform and a list of components.
/// Creating one puts it at the root of the current world; destroying one takes effect at the end of the frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    public GameObject(string name = "GameObject") : this(World.Current, name) { }

    public GameObject(World world, string name)
    {
        this.world = world;
        this.name = name;
        transform = new Transform(this);
        world.AddRoot(this);
    }

    public string name { get; set; }
    public World world { get; }
    public Transform transform { get; }

    /// <summary>Which trigger layer this object's boxes belong to (0–31).</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            transform.TellWatchers(reparented: false);
        }
    }

    public string tag { get; set; } = "";
    public bool activeSelf => _activeSelf;

    /// <summary>Active itself, not destroyed, and so is every ancestor.</summary>
    // Kept up to date by SetActive, SetParent and destroy, each pushing the change down its subtree: drawing,
    // updates and triggers ask it of every object every frame.
    public bool activeInHierarchy => _activeInHierarchy;

    private void RefreshActivity()
    {
        bool now = _activeSelf && !IsDestroyed && (transform.parent?.gameObject._activeInHierarchy ?? true);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // A child depends on nothing above but this flag: below an unchanged one, nothing changes.
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActivity();
    }


    /// <summary>True once destroyed (at the end of the frame in which it was asked for).</summary>
    public bool IsDestroyed { get; private set; }
    public bool IsAlive => !IsDestroyed;
    internal bool DestroyRequested { get; set; }
    internal bool Persistent { get; set; }

    public IReadOnlyList<Component> components => _components;

    // The list itself for the engine's own walks: an interface's count and indexer are calls it cannot inline.
    internal List<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' is destroyed.");
        component.Bind(this);
        _components.Add(component);
        if (component is Physics.TriggerBody) TriggerBodies++;
        world.RegisterComponent(component);
        world.Lifecycle.Awaken(component);
    }

    internal void Detach(Component component)
    {
        if (_components.Remove(component) && component is Physics.TriggerBody) TriggerBodies--;
    }

    /// <summary>How many trigger bodies the object holds, enabled or not: the trigger world skips objects with none.</summary>
    internal int TriggerBodies { get; private set; }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>().ToList();

    /// <summary>Depth-first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Indexed: the children are exposed as an interface, whose enumerator would be allocated per object.
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy) return;
            into.AddRange(go.GetComponents<T>());
            var children = go.transform.children;
            for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        if (value) transform.CatchUpOnActivation();
        OnHierarchyActivityMaybeChanged(was);
    }

    /// <summary>After a change of the own flag or of the parent: brings the subtree's flags up to date, then tells.</summary>
    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        RefreshActivity();
        bool now = activeInHierarchy;
        if (now != wasActive) world.Lifecycle.ActivityChanged(this, now);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        RefreshActivity();
    }

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public static void Destroy(GameObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        target.world.Lifecycle.RequestDestroy(target);
    }

    /// <summary>Removes a component at the end of the current frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed) return;
        target.gameObject.world.Lifecycle.RequestDestroy(target);
    }

    /// <summary>Destroys at once: for tear-down code that cannot wait for the end of the frame.</summary>
    public static void DestroyImmediate(GameObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        target.world.Lifecycle.DestroyNow(target);
    }

    /// <summary>Copies a live object tree; see <see cref="Cloner"/> for how references are re-pointed.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Cloner.Clone(original, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        Cloner.Clone(original.gameObject, parent, out var map);
        return map.Remap(original);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        var root = target.transform;
        while (root.parent is not null) root = root.parent;
        root.gameObject.Persistent = true;
    }

    public override string ToString() => name;
}
