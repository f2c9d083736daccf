namespace Tessera.Engine.Core;

/// <summary>
/// Calls the lifecycle messages at the right moments: Awake/OnEnable on creation or activation (held back while
/// a scene or a clone is being built, so fields set by the builder are in place first), Start before the first
/// Update, OnDisable/OnDestroy on destruction at the end of the frame. A message that throws is logged and the
/// others still run, so one broken component cannot stop a frame or a scene load half-way.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private List<Component> _heldBack = new();
    private List<GameObject> _objectsToDestroy = new();
    private List<Component> _componentsToDestroy = new();
    private List<GameObject>? _spareObjectsToDestroy;
    private List<Component>? _spareComponentsToDestroy;
    private int _buildDepth;

    public Lifecycle(World world) => _world = world;

    public bool IsBuilding => _buildDepth > 0;

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Take the batch before waking it: an Awake that builds again (Instantiate in Awake) starts a batch of
        // its own, which must wake inside that Awake without re-waking this batch or running its OnEnables early.
        var batch = _heldBack;
        _heldBack = new List<Component>();
        // A component can be listed twice (made, then its object activated); waking is idempotent.
        foreach (var c in batch)
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy) WakeAndEnable(c);
    }

    public void Awaken(Component c)
    {
        if (IsBuilding) { _heldBack.Add(c); return; }
        if (c.gameObject.activeInHierarchy) WakeAndEnable(c);
    }

    private void WakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake(), "Awake");
        }
        if (!c.IsDestroyed && c.enabled && c.gameObject.activeInHierarchy && !c.EnableCalled) Enable(c);
    }

    private void Enable(Component c)
    {
        c.EnableCalled = true;
        _world.ComponentEnabled(c);
        c.EngineEnable();
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Component c)
    {
        c.EnableCalled = false;
        _world.ComponentDisabled();
        Call(c, static x => x.OnDisable(), "OnDisable");
        c.EngineDisable();
    }

    /// <summary>Runs one lifecycle message; a failure is logged against the component and the frame goes on.</summary>
    public void Call(Component c, Action<Component> message, string name)
    {
        try { message(c); }
        catch (Exception ex) { _world.Log.Error($"{c.GetType().Name}.{name} on '{c.gameObject.name}' failed: {ex}"); }
    }

    public void EnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed) return;
        if (c.enabled && c.gameObject.activeInHierarchy && !c.EnableCalled) Enable(c);
        else if (!c.enabled && c.EnableCalled) Disable(c);
    }

    public void ActivityChanged(GameObject go, bool nowActive)
    {
        Walk(go, nowActive, isTop: true);

        void Walk(GameObject node, bool active, bool isTop)
        {
            // A child that is itself inactive stays untouched either way. The object whose activity changed is
            // walked regardless: after SetActive(false) its own flag is already off.
            if (!isTop && !node.activeSelf) return;
            // Copies of the lists: a message may add, remove or re-parent while they are walked.
            var components = RentComponents(node.components);
            foreach (var c in components)
            {
                if (c.IsDestroyed) continue;
                if (active)
                {
                    // Inside a build even an awake component waits for the build's end to be enabled again
                    // (a scene builder showing a persistent panel); the wake-up checks activity then.
                    if (IsBuilding) _heldBack.Add(c);
                    else WakeAndEnable(c);
                }
                else if (c.EnableCalled) Disable(c);
            }
            Return(components);
            if (!active) _world.Routines.StopAllOwnedBy(node);
            var children = RentChildren(node.transform.children);
            foreach (var child in children) Walk(child.gameObject, active, isTop: false);
            Return(children);
        }
    }

    // Walks nest (a message can activate or destroy other objects), so each level takes a list of its own;
    // kept lists are reused, which spares a copy per object walked.
    private readonly Stack<List<Component>> _componentLists = new();
    private readonly Stack<List<Transform>> _childLists = new();

    private List<Component> RentComponents(IReadOnlyList<Component> source)
    {
        var list = _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();
        for (int i = 0; i < source.Count; i++) list.Add(source[i]);
        return list;
    }

    private List<Transform> RentChildren(IReadOnlyList<Transform> source)
    {
        var list = _childLists.Count > 0 ? _childLists.Pop() : new List<Transform>();
        for (int i = 0; i < source.Count; i++) list.Add(source[i]);
        return list;
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    private void Return(List<Transform> list)
    {
        list.Clear();
        _childLists.Push(list);
    }

    public void RequestDestroy(GameObject go)
    {
        if (go.DestroyRequested) return;
        go.DestroyRequested = true;
        _objectsToDestroy.Add(go);
    }

    public void RequestDestroy(Component c) => _componentsToDestroy.Add(c);

    /// <summary>Frame step 9: every destroy asked for during the frame.</summary>
    public void FlushDestroys()
    {
        while (_objectsToDestroy.Count > 0 || _componentsToDestroy.Count > 0)
        {
            // What OnDestroy asks to destroy lands in the pending lists again and is taken by the next round.
            var comps = _componentsToDestroy;
            _componentsToDestroy = _spareComponentsToDestroy ?? new List<Component>();
            _spareComponentsToDestroy = null;
            foreach (var c in comps) DestroyComponent(c);
            comps.Clear();
            _spareComponentsToDestroy = comps;

            var objects = _objectsToDestroy;
            _objectsToDestroy = _spareObjectsToDestroy ?? new List<GameObject>();
            _spareObjectsToDestroy = null;
            foreach (var go in objects) DestroyNow(go);
            objects.Clear();
            _spareObjectsToDestroy = objects;
        }
    }

    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var parent = go.transform.parent;
        // Every routine of the tree ends before any component goes, so none of them resumes mid tear-down.
        _world.Routines.StopAllInTree(go);
        TearDown(go);
        if (parent is not null && !parent.gameObject.IsDestroyed)
            go.transform.SetParent(null, worldPositionStays: false);
        _world.RemoveRoot(go);
    }

    private void TearDown(GameObject go)
    {
        var children = RentChildren(go.transform.children);
        foreach (var child in children) TearDown(child.gameObject);
        Return(children);
        var components = RentComponents(go.components);
        foreach (var c in components) DestroyComponent(c, detach: false);
        Return(components);
        _world.Routines.StopAllOwnedBy(go);
        go.MarkDestroyed();
    }

    private void DestroyComponent(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        if (c.EnableCalled) Disable(c);
        if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        _world.Routines.StopAllOwnedBy(c);
        c.MarkDestroyed();
        _world.UnregisterComponent(c);
        if (detach) c.gameObject.Detach(c);
    }

    /// <summary>Frame step 3, first half: Start for a live, enabled component that has not started.</summary>
    public void StartIfDue(Component c)
    {
        if (c.Started || !c.Awoken || !c.isActiveAndEnabled) return;
        c.Started = true;
        Call(c, static x => x.Start(), "Start");
    }
}
