using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Physics;
using Tessera.Engine.Routines;
using Tessera.Engine.Scenes;
using Tessera.Engine.Storage;
using Tessera.Engine.Ui;

namespace Tessera.Engine.Core;

/// <summary>
/// Everything one running game holds: objects, clock, random source, preferences, services, the registered
/// instances of its controllers. The world is made current for the thread (and async flow) that steps it,
/// so static <c>Instance</c> lookups of two worlds in one process never meet.
/// </summary>
public sealed class World
{
    private static readonly AsyncLocal<World?> CurrentWorld = new();

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();

    // Only components whose class has a Start, Update or LateUpdate of its own are walked each frame: a full
    // board and its decks hold tens of thousands of components that never tick. Of those, the frame walks the
    // enabled ones (most sit on inactive objects: the decks' markers, hidden menus); the whole list is walked
    // only while a build holds back enabling, when being active and enabled runs ahead of being told so.
    private readonly List<Component> _ticking = new();
    private readonly TickingList _toStart = new(untilStarted: true);
    private readonly TickingList _updating = new(untilStarted: false);
    private readonly TickingList _lateUpdating = new(untilStarted: false);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameMessages> Ticks = new();
    private static readonly Action<Component> StartIfDue = static c => c.world.Lifecycle.StartIfDue(c);
    private static readonly Action<Component> UpdateIfDue = static c =>
    {
        if (c.Started && c.isActiveAndEnabled) c.world.Lifecycle.Call(c, static x => x.Update(), "Update");
    };
    private static readonly Action<Component> LateUpdateIfDue = static c =>
    {
        if (c.Started && c.isActiveAndEnabled) c.world.Lifecycle.Call(c, static x => x.LateUpdate(), "LateUpdate");
    };
    private readonly List<IDrawLayer> _drawLayers = new();
    private readonly WorldSynchronizationContext _syncContext;
    private int _registrations;
    private int _destroyedSinceCompact;
    private int _walkingTicking;
    private double _physicsAccumulator;
    private long _transformStamp;

    /// <summary>At most this many physics steps run in one frame, so one long stall cannot snowball.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Time = new Clock();
        Log = new Logger(() => Time.timeAsDouble);
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        Random = new RandomSource(options.Seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new TriggerWorld(this);
        Ui = new UiSystem(this);
        _syncContext = new WorldSynchronizationContext(this);
        using (Enter()) Prefs = new Preferences(options.PreferencesStorage ?? new MemoryPreferencesStorage(), Log);
    }

    /// <summary>The world of the running code; throws when none is current.</summary>
    public static World Current => CurrentWorld.Value ?? throw new InvalidOperationException("No world is current on this thread.");

    public static World? CurrentOrNull => CurrentWorld.Value;

    /// <summary>Makes this world current until the returned token is disposed.</summary>
    public IDisposable Enter()
    {
        var previous = CurrentWorld.Value;
        var previousContext = SynchronizationContext.Current;
        CurrentWorld.Value = this;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        return new Restore(previous, previousContext);
    }

    /// <summary>Makes this world current for the calling flow with no restore (hosts and tests).</summary>
    public void MakeCurrent()
    {
        CurrentWorld.Value = this;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
    }

    private sealed class Restore(World? previous, SynchronizationContext? context) : IDisposable
    {
        public void Dispose()
        {
            CurrentWorld.Value = previous;
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    public Clock Time { get; }
    public Logger Log { get; }
    public RandomSource Random { get; }
    public Preferences Prefs { get; }
    public ServiceRegistry Services { get; } = new();
    public InstanceRegistry Instances { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public MainThreadDispatcher Dispatcher { get; } = new();
    public InputQueue Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public TriggerWorld Physics { get; }
    public UiSystem Ui { get; }
    public AudioOutbox Audio { get; } = new();
    public FramePhase Phase
    {
        get => _phase;
        private set
        {
            _phase = value;
            PhaseEntered?.Invoke(value);
        }
    }
    private FramePhase _phase;

    /// <summary>Raised as each step of the frame begins: lets engine tests see steps that leave no other trace.</summary>
    internal event Action<FramePhase>? PhaseEntered;
    internal Lifecycle Lifecycle { get; }

    /// <summary>The backend's drawing, called at step 7; null when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The world seen through the camera, drawn between negative and other canvases.</summary>
    public IDrawLayer? WorldView { get; set; }

    public IReadOnlyList<IDrawLayer> DrawLayers => _drawLayers;
    public void AddDrawLayer(IDrawLayer layer) { if (!_drawLayers.Contains(layer)) _drawLayers.Add(layer); }
    public void RemoveDrawLayer(IDrawLayer layer) => _drawLayers.Remove(layer);

    /// <summary>Called at the end of every frame, after destroys and scene loads (hosts hook in here).</summary>
    public event Action? FrameEnded;

    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go) { if (!go.IsDestroyed) _roots.Add(go); }
    internal void RemoveRoot(GameObject go)
    {
        // An object is listed once at most; searched from the end, where one just made and now parented lies.
        int index = _roots.LastIndexOf(go);
        if (index >= 0) _roots.RemoveAt(index);
    }
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);
    internal void MoveRootToEnd(GameObject go) { if (_roots.Remove(go)) _roots.Add(go); }
    internal void MoveRoot(GameObject go, int index) { if (_roots.Remove(go)) _roots.Insert(Math.Clamp(index, 0, _roots.Count), go); }

    /// <summary>A number larger than any handed out before in this world: transforms stamp their changes with it.</summary>
    internal long NextTransformStamp() => ++_transformStamp;

    /// <summary>The latest transform stamp handed out: unchanged means no transform anywhere changed.</summary>
    internal long TransformStamp => _transformStamp;

    internal void RegisterComponent(Component c)
    {
        c.RegistrationOrder = _registrations++;
        _components.Add(c);
        if (Ticks.GetOrAdd(c.GetType(), FrameMessagesOf) != FrameMessages.None) _ticking.Add(c);
    }

    internal void UnregisterComponent(Component c) => _destroyedSinceCompact++;

    /// <summary>Lifecycle: <paramref name="c"/> was just enabled (told OnEnable).</summary>
    internal void ComponentEnabled(Component c)
    {
        var messages = Ticks.GetOrAdd(c.GetType(), FrameMessagesOf);
        if (messages == FrameMessages.None) return;
        // Every ticking component starts, whether or not it has a Start of its own: Update waits for it.
        if (!c.Started) _toStart.Add(c);
        if ((messages & FrameMessages.Update) != 0) _updating.Add(c);
        if ((messages & FrameMessages.LateUpdate) != 0) _lateUpdating.Add(c);
    }

    /// <summary>Lifecycle: <paramref name="c"/> was just disabled, deactivated or destroyed.</summary>
    internal void ComponentDisabled()
    {
        _toStart.MayHoldLeavers();
        _updating.MayHoldLeavers();
        _lateUpdating.MayHoldLeavers();
    }

    // Both answer a snapshot: callers commonly create or copy objects while walking what they found.

    /// <summary>Every live component, in creation order.</summary>
    public IEnumerable<Component> AllComponents => _components.Where(c => !c.IsDestroyed).ToArray();

    /// <summary>Live components of a type anywhere in the world, in creation order (inactive ones included).</summary>
    public IEnumerable<T> FindAll<T>() where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T match) return match;
        return null;
    }

    /// <summary>Builds objects with Awake and OnEnable held back until <paramref name="build"/> returns.</summary>
    public void Build(Action build)
    {
        // Objects made with `new GameObject()` land in the current world: make sure that is this one.
        using var _ = Enter();
        Lifecycle.BeginBuild();
        try { build(); }
        finally { Lifecycle.EndBuild(); }
    }

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds in the engine's fixed order: physics steps (each
    /// followed by routines waiting for one), input, Start and Update, routines waiting for a frame or for
    /// seconds and delayed calls, LateUpdate, layout, drawing, routines waiting for the end of the frame,
    /// destroys and scene loads.
    /// </summary>
    public void Step(float deltaTime)
    {
        // Enter() spelled out: its token would be an allocation every frame.
        var previous = CurrentWorld.Value;
        var previousContext = SynchronizationContext.Current;
        CurrentWorld.Value = this;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try { StepEntered(deltaTime); }
        finally
        {
            CurrentWorld.Value = previous;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void StepEntered(float deltaTime)
    {
        // A host that hands over NaN or infinity would poison the clock for good; count such a frame as no time.
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        Time.frameCount++;
        Time.deltaTime = deltaTime;
        Time.timeAsDouble += deltaTime;

        Phase = FramePhase.Physics;
        _physicsAccumulator += deltaTime;
        int steps = 0;
        while (_physicsAccumulator >= Clock.FixedDeltaTime - 1e-6)
        {
            _physicsAccumulator -= Clock.FixedDeltaTime;
            if (++steps > MaxPhysicsStepsPerFrame) { _physicsAccumulator = 0; break; }
            Time.physicsStepCount++;
            Physics.Step();
            Routines.ResumeAfterPhysicsStep();
        }
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;

        Phase = FramePhase.Input;
        Dispatcher.Drain(Log);
        Input.BeginFrame();
        Ui.ProcessInput();

        Phase = FramePhase.Update;
        // The ticking list only grows until the clean-up compacts it, so the components listed now are its first
        // `ticking` entries for the whole frame: those made during Start, Update or LateUpdate start next frame.
        int ticking = _ticking.Count;
        int madeBefore = _registrations;
        _walkingTicking++;
        try
        {
            Walk(_toStart, ticking, madeBefore, StartIfDue);
            Walk(_updating, ticking, madeBefore, UpdateIfDue);

            Phase = FramePhase.Routines;
            Routines.ResumeFrameAndTimed();

            Phase = FramePhase.LateUpdate;
            Walk(_lateUpdating, ticking, madeBefore, LateUpdateIfDue);
        }
        finally { _walkingTicking--; }

        Phase = FramePhase.Layout;
        Ui.Layout();
        Ui.navigation.Maintain();

        Phase = FramePhase.Draw;
        Renderer?.Render(this);

        Phase = FramePhase.EndOfFrame;
        Routines.ResumeEndOfFrame();

        Phase = FramePhase.Cleanup;
        Lifecycle.FlushDestroys();
        Scenes.ApplyPendingLoad();
        CompactIfNeeded();
        Phase = FramePhase.Idle;
        FrameEnded?.Invoke();
    }

    private void CompactIfNeeded()
    {
        // A frame stepped from inside another frame's Update must not shift the outer frame's walk.
        if (_walkingTicking > 0) return;
        if (_destroyedSinceCompact < 256 && _destroyedSinceCompact * 4 < _components.Count) return;
        _components.RemoveAll(c => c.IsDestroyed);
        _ticking.RemoveAll(c => c.IsDestroyed);
        _destroyedSinceCompact = 0;
    }

    private void Walk(TickingList list, int ticking, int madeBefore, Action<Component> visit)
    {
        if (!Lifecycle.IsBuilding)
        {
            list.Walk(madeBefore, visit);
            return;
        }
        for (int i = 0; i < ticking; i++) visit(_ticking[i]);
    }

    [Flags]
    private enum FrameMessages : byte { None = 0, Start = 1, Update = 2, LateUpdate = 4 }

    private static FrameMessages FrameMessagesOf(Type type)
    {
        const System.Reflection.BindingFlags flags =
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var messages = FrameMessages.None;
        if (Overrides(nameof(Component.Start))) messages |= FrameMessages.Start;
        if (Overrides(nameof(Component.Update))) messages |= FrameMessages.Update;
        if (Overrides(nameof(Component.LateUpdate))) messages |= FrameMessages.LateUpdate;
        return messages;

        bool Overrides(string name) => type.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }
}
