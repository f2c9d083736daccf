namespace Tessera.Engine.Core;

/// <summary>
/// The components that may need one frame message (Start, Update or LateUpdate), in creation order: every one
/// enabled since it was last seen disabled, so a walk skips the thousands that sit on inactive objects.
/// </summary>
/// <remarks>
/// A walk checks each entry as it comes to it, exactly as a walk over every component would, so the list may
/// hold more than the enabled ones, never fewer: an entry leaves only once it is neither enabled nor active,
/// and comes back through its next enabling. Entries enabled during a walk are merged in between two messages,
/// and the walk carries on after the last component it called, so it sees what a walk in creation order sees.
/// </remarks>
internal sealed class TickingList
{
    private List<Component> _items = new();
    private readonly List<Component> _added = new();
    private List<Component> _spare = new();
    private readonly Predicate<Component> _leaves;
    private readonly bool _untilStarted;
    private bool _mayHoldLeavers;
    private int _version;

    /// <param name="untilStarted">Entries leave once started too (the list of components still to start).</param>
    public TickingList(bool untilStarted)
    {
        _untilStarted = untilStarted;
        _leaves = Leaves;
    }

    public int Count => _items.Count;

    public void Add(Component c) => _added.Add(c);

    /// <summary>Something was disabled, deactivated or destroyed: some entries may be due to leave.</summary>
    public void MayHoldLeavers() => _mayHoldLeavers = true;

    /// <summary>Calls <paramref name="visit"/> on the entries made before <paramref name="madeBefore"/>, in creation order.</summary>
    public void Walk(int madeBefore, Action<Component> visit)
    {
        // Leavers go only here: mid-walk they would cost a sweep per message, and the walk skips them anyway.
        if (_mayHoldLeavers || _untilStarted)
        {
            _mayHoldLeavers = false;
            if (_items.RemoveAll(_leaves) > 0) _version++;
        }
        MergeAdded();
        int version = _version;
        int next = 0;
        int last = -1;
        while (true)
        {
            if (_added.Count > 0) MergeAdded();
            if (_version != version)
            {
                version = _version;
                next = FirstAfter(last);
            }
            if (next >= _items.Count) return;
            var c = _items[next];
            if (c.RegistrationOrder >= madeBefore) return;
            last = c.RegistrationOrder;
            next++;
            visit(c);
        }
    }

    private void MergeAdded()
    {
        if (_added.Count == 0) return;
        _version++;
        // Mostly components just made, whose order is past every listed one: an append, no search.
        _added.Sort(static (a, b) => a.RegistrationOrder.CompareTo(b.RegistrationOrder));
        int top = _items.Count > 0 ? _items[^1].RegistrationOrder : -1;
        if (_added[0].RegistrationOrder > top)
        {
            foreach (var c in _added)
                if (_items.Count == 0 || _items[^1] != c) _items.Add(c);
        }
        else Merge();
        _added.Clear();
    }

    private void Merge()
    {
        var merged = _spare;
        int i = 0, j = 0;
        while (i < _items.Count || j < _added.Count)
        {
            Component c;
            if (j >= _added.Count || (i < _items.Count && _items[i].RegistrationOrder <= _added[j].RegistrationOrder)) c = _items[i++];
            else c = _added[j++];
            if (merged.Count == 0 || merged[^1] != c) merged.Add(c);
        }
        _spare = _items;
        _spare.Clear();
        _items = merged;
    }

    private int FirstAfter(int order)
    {
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_items[mid].RegistrationOrder <= order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private bool Leaves(Component c) =>
        c.IsDestroyed || (_untilStarted && c.Started) || (!c.EnableCalled && !c.isActiveAndEnabled);
}
