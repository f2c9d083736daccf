using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tessera.Engine.Core;

/// <summary>
/// A piece of behaviour attached to a game object. Lifecycle: Awake when created (or first activated),
/// OnEnable, Start before the first Update, Update and LateUpdate each frame, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal int RegistrationOrder;

    /// <summary>Whether the type has a trigger callback of its own: a physics step tells no other component.</summary>
    // Set once per instance (a copy keeps it): the step asks it of every component on each object it tells.
    internal readonly bool HearsTriggers;

    private static readonly ConcurrentDictionary<Type, bool> TypesThatHearTriggers = new();

    protected Component() =>
        HearsTriggers = TypesThatHearTriggers.GetOrAdd(GetType(), static type =>
            type.GetMethod(nameof(OnTriggerEnter2D), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                [typeof(Physics.BoxTrigger2D)])?.DeclaringType != typeof(Component));

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public World world => gameObject.world;
    public bool IsDestroyed { get; private set; }
    public bool IsAlive => !IsDestroyed;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null) world.Lifecycle.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is not null && gameObject.activeInHierarchy;

    internal void Bind(GameObject owner)
    {
        _gameObject = owner;
        Awoken = Started = EnableCalled = false;
        IsDestroyed = false;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    // Unity-style lifecycle messages; the names are the engine's contract with every component.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on the copy after cloning, once every reference inside the copied tree is re-pointed.</summary>
    protected internal virtual void OnCloned(CloneMap map) { }

    /// <summary>Called at a physics step when one of this object's trigger boxes starts to overlap another.</summary>
    protected internal virtual void OnTriggerEnter2D(Physics.BoxTrigger2D other) { }

    // Engine-side hooks that run around the public messages (registration with physics, canvases, audio).
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; its first step runs inside this call.</summary>
    public Routines.Routine StartRoutine(IEnumerator body) => world.Routines.Start(this, body);

    public void StopRoutine(Routines.Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => world.Routines.StopAllOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of game time, unless this component is gone.</summary>
    public void Invoke(Action action, float seconds) => world.Routines.Invoke(this, action, seconds);

    public void CancelInvoke() => world.Routines.CancelInvokesOwnedBy(this);

    public bool IsInvoking() => world.Routines.HasInvokesOwnedBy(this);

    protected static void Destroy(GameObject? target) => GameObject.Destroy(target);
    protected static void Destroy(Component? target) => GameObject.Destroy(target);
    protected static GameObject Instantiate(GameObject original, Transform? parent = null) => GameObject.Instantiate(original, parent);
    protected static void DontDestroyOnLoad(GameObject target) => GameObject.DontDestroyOnLoad(target);
}
