namespace Tessera.Engine.Core;

/// <summary>
/// Calls the lifecycle messages at the right moments: Awake/OnEnable on creation or activation (held back while
/// a scene or a clone is being built, so fields set by the builder are in place first), Start before the first
/// Update, OnDisable/OnDestroy on destruction at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Component> _heldBack = new();
    private readonly List<GameObject> _objectsToDestroy = new();
    private readonly List<Component> _componentsToDestroy = new();
    private int _buildDepth;

    public Lifecycle(World world) => _world = world;

    public bool IsBuilding => _buildDepth > 0;

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Awake of components created by earlier awakes lands in the same list; index walking sees them.
        for (int i = 0; i < _heldBack.Count; i++)
        {
            var c = _heldBack[i];
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy) WakeAndEnable(c);
        }
        _heldBack.Clear();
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
            c.Awake();
        }
        if (!c.IsDestroyed && c.enabled && c.gameObject.activeInHierarchy && !c.EnableCalled) Enable(c);
    }

    private static void Enable(Component c)
    {
        c.EnableCalled = true;
        c.EngineEnable();
        c.OnEnable();
    }

    private static void Disable(Component c)
    {
        c.EnableCalled = false;
        c.OnDisable();
        c.EngineDisable();
    }

    public void EnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed) return;
        if (c.enabled && c.gameObject.activeInHierarchy && !c.EnableCalled) Enable(c);
        else if (!c.enabled && c.EnableCalled) Disable(c);
    }

    public void ActivityChanged(GameObject go, bool nowActive)
    {
        if (IsBuilding && nowActive) return; // held-back awakes check activity when the build ends
        Walk(go, nowActive);

        void Walk(GameObject node, bool active)
        {
            // A child that is itself inactive stays untouched either way.
            if (!node.activeSelf) return;
            foreach (var c in node.components.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (active)
                {
                    if (IsBuilding) continue;
                    WakeAndEnable(c);
                }
                else if (c.EnableCalled) Disable(c);
            }
            if (!active) _world.Routines.StopAllOwnedBy(node);
            foreach (var child in node.transform.children.ToArray()) Walk(child.gameObject, active);
        }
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
            var comps = _componentsToDestroy.ToArray();
            _componentsToDestroy.Clear();
            foreach (var c in comps) DestroyComponent(c);
            var objects = _objectsToDestroy.ToArray();
            _objectsToDestroy.Clear();
            foreach (var go in objects) DestroyNow(go);
        }
    }

    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var parent = go.transform.parent;
        TearDown(go);
        if (parent is not null && !parent.gameObject.IsDestroyed)
            go.transform.SetParent(null, worldPositionStays: false);
        _world.RemoveRoot(go);
    }

    private void TearDown(GameObject go)
    {
        foreach (var child in go.transform.children.ToArray()) TearDown(child.gameObject);
        foreach (var c in go.components.ToArray()) DestroyComponent(c, detach: false);
        _world.Routines.StopAllOwnedBy(go);
        go.MarkDestroyed();
    }

    private void DestroyComponent(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        if (c.EnableCalled) Disable(c);
        if (c.Awoken) c.OnDestroy();
        _world.Routines.StopAllOwnedBy(c);
        c.MarkDestroyed();
        _world.UnregisterComponent(c);
        if (detach) c.gameObject.Detach(c);
    }

    /// <summary>Frame step 3, first half: Start for every live, enabled component that has not started.</summary>
    public void RunStarts(IReadOnlyList<Component> snapshot)
    {
        foreach (var c in snapshot)
        {
            if (c.Started || !c.Awoken || !c.isActiveAndEnabled) continue;
            c.Started = true;
            c.Start();
        }
    }
}
