using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui.Events;

namespace Tessera.Engine.Ui;

/// <summary>
/// The interface's per-frame work and its event system. At frame step 2 each pointer event of the frame is
/// hit-tested against the topmost element under the pointer (higher canvases first, then later siblings and
/// children over earlier ones; only enabled graphics with raycastTarget on active objects, inside their clip
/// areas) and sent as enter, exit, down, up, click, drag and scroll to the nearest handler on the hit object or
/// above it; typed text and keys go to the focused input field. At step 6 every canvas is laid out.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _newHovered = new();
    private readonly List<Graphic> _hits = new();
    private readonly List<Canvas> _laying = new();
    private readonly Stack<List<Component>> _snapshots = new();
    private long _raycastEpoch = -1;
    private long _raycastComputations;
    private Vector2 _raycastPoint;
    private Graphic? _raycastHit;
    private PointerEventData? _pointer;
    private bool _pressed;
    private bool _control;
    private bool _shift;
    private ITextMeasurer _textMeasurer = EstimatedTextMeasurer.Instance;

    internal UiSystem(World world)
    {
        _world = world;
        Changes = new UiChangeTracker(world);
        navigation = new UiNavigation(world, this);
    }

    /// <summary>The keys' focus: Tab, the arrows, Enter and Esc over the controls of the topmost layer.</summary>
    public UiNavigation navigation { get; }

    /// <summary>Whether computed rectangles and interactability may be re-used.</summary>
    internal UiChangeTracker Changes { get; }

    /// <summary>How far, in pixels, a press must move before it becomes a drag.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>Measures text for carets and preferred sizes; the backend plugs in its font's metrics.</summary>
    public ITextMeasurer textMeasurer
    {
        get => _textMeasurer;
        set
        {
            _textMeasurer = value ?? EstimatedTextMeasurer.Instance;
            Changes.Note();
        }
    }

    /// <summary>Enabled canvases on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> canvases => _canvases;

    /// <summary>The control last pressed (pressing empty space clears it); when it is a focused input field it takes the keyboard.</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>The pointer's state as last seen; null before the first pointer event.</summary>
    public PointerEventData? pointer => _pointer;

    /// <summary>The topmost object under the pointer as of its last event.</summary>
    public GameObject? hoveredGameObject => _pointer?.pointerEnter;

    /// <summary>
    /// The pointer shape for what is under the pointer now (the last layout pass): a hand over a control that a
    /// press would activate, an I-beam over a text field, else the arrow. A control that is not interactable,
    /// or one under a canvas group that forbids it, gives the arrow. The host reads it after each frame.
    /// </summary>
    public CursorShape cursor
    {
        get
        {
            if (_pointer is null) return CursorShape.Arrow;
            var hit = Raycast(_pointer.position)?.gameObject;
            for (var t = hit?.transform; t is not null; t = t.parent)
            {
                var components = t.gameObject.components;
                for (int i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    if (!c.isActiveAndEnabled) continue;
                    if (c is ICursorShapeSource source) return source.cursorShape;
                    if (c is Selectable selectable)
                        return !selectable.IsInteractable() ? CursorShape.Arrow
                            : selectable is InputField input ? (input.readOnly ? CursorShape.Arrow : CursorShape.IBeam)
                            : CursorShape.PointingHand;
                    // Something else that takes clicks (a game's own tap target) is clickable too.
                    if (c is IPointerClickHandler) return CursorShape.PointingHand;
                }
            }
            return CursorShape.Arrow;
        }
    }

    /// <summary>True when a press at the pointer would activate a control (the hand cursor).</summary>
    public bool isPointerOverInteractable => cursor == CursorShape.PointingHand;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// Frame step 6: every enabled canvas computes the rectangles of its active elements. A canvas laid out
    /// since the last change, by a pass that itself changed nothing, is already exact and is skipped.
    /// </summary>
    internal void Layout()
    {
        _laying.Clear();
        _laying.AddRange(_canvases);
        foreach (var canvas in _laying) LayOut(canvas);
        _laying.Clear();
    }

    private void LayOut(Canvas canvas)
    {
        var root = canvas.rectTransform;
        if (!Changes.TrustsPass)
        {
            UiLayout.LayoutCanvas(canvas, epoch: -1);
            root.TreeEpoch = -1;
            return;
        }
        long epoch = Changes.Current;
        if (root.TreeEpoch == epoch) return;
        UiLayout.LayoutCanvas(canvas, epoch);
        // A pass that moved something (a group placing a new child, a fitter resizing) may not be final yet.
        root.TreeEpoch = Changes.Current == epoch ? epoch : -1;
    }

    /// <summary>Lays every canvas out now, for code that needs the pass's results before step 6.</summary>
    public void ForceLayout() => Layout();

    // ---------------------------------------------------------------- drawing

    internal void DrawCanvas(Canvas canvas, DrawList list)
    {
        // Drawn outside the frame's own drawing step (a tool or a test), the last pass may be stale.
        if (_world.Phase != FramePhase.Draw) LayOut(canvas);
        var root = canvas.rectTransform;
        bool active = root.gameObject.activeInHierarchy;
        DrawNode(root, list, 1f, active, TreeEpoch(active));
        if (active) navigation.DrawOn(canvas, list);
    }

    /// <summary>The epoch an active tree's element children may be kept for, or -1 to find them afresh.</summary>
    private long TreeEpoch(bool active) => active && Changes.TrustsPass ? Changes.Current : -1;

    // Below the root only active children are visited, so the whole tree shares the root's activity.
    private static void DrawNode(RectTransform node, DrawList list, float alpha, bool active, long epoch)
    {
        var parts = UiElementTree.PartsOf(node, epoch);
        alpha = GroupAlpha(parts.Groups, alpha);
        if (active)
        {
            var painters = parts.Painters;
            for (int i = 0; i < painters.Count; i++) painters[i].Paint(list, alpha);
        }

        var children = UiElementTree.Children(node, epoch);
        bool clip = UiElementTree.Clips(node);
        if (clip) list.PushClip(node.ComputedScreenRect);
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], list, alpha, active, epoch);
        if (clip) list.PopClip();
    }

    private static float GroupAlpha(List<CanvasGroup> groups, float alpha)
    {
        for (int i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        }
        return alpha;
    }

    // ---------------------------------------------------------------- hit-testing

    /// <summary>Every graphic under a screen point, topmost first (uses the last layout pass).</summary>
    public IReadOnlyList<Graphic> RaycastAll(Vector2 screenPoint)
    {
        var result = new List<Graphic>();
        foreach (var canvas in CanvasesTopFirst())
        {
            _hits.Clear();
            bool active = canvas.gameObject.activeInHierarchy;
            CollectHits(canvas.rectTransform, screenPoint, null, _hits, active, TreeEpoch(active));
            for (int i = _hits.Count - 1; i >= 0; i--) result.Add(_hits[i]);
        }
        return result;
    }

    /// <summary>The topmost graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        // The answer stands while nothing it reads changed: not the rectangles, the objects or the point.
        if (!Changes.TrustsPass) return RaycastNow(screenPoint);
        long epoch = Changes.Current;
        if (epoch == _raycastEpoch && Changes.Computations == _raycastComputations && screenPoint == _raycastPoint)
            return _raycastHit;
        _raycastHit = RaycastNow(screenPoint);
        _raycastEpoch = epoch;
        _raycastComputations = Changes.Computations;
        _raycastPoint = screenPoint;
        return _raycastHit;
    }

    private Graphic? RaycastNow(Vector2 screenPoint)
    {
        foreach (var canvas in CanvasesTopFirst())
        {
            _hits.Clear();
            bool active = canvas.gameObject.activeInHierarchy;
            CollectHits(canvas.rectTransform, screenPoint, null, _hits, active, TreeEpoch(active));
            if (_hits.Count > 0) return _hits[^1];
        }
        return null;
    }

    /// <summary>The enabled canvases, topmost first (a new list).</summary>
    internal List<Canvas> CanvasesFromTheTop() => new(CanvasesTopFirst());

    /// <summary>
    /// Whether the canvas takes a press anywhere in the window (a screen's dim, an advertisement's backdrop): it is
    /// tried at the window's middle and near its corners.
    /// </summary>
    internal bool CoversTheWindow(Canvas canvas)
    {
        float w = _world.Screen.width, h = _world.Screen.height;
        if (w < 8f || h < 8f) return false;
        bool active = canvas.gameObject.activeInHierarchy;
        long epoch = TreeEpoch(active);
        Span<Vector2> points = stackalloc Vector2[] { new(w / 2f, h / 2f), new(3f, 3f), new(w - 3f, 3f), new(3f, h - 3f), new(w - 3f, h - 3f) };
        foreach (var point in points)
        {
            _hits.Clear();
            CollectHits(canvas.rectTransform, point, null, _hits, active, epoch);
            if (_hits.Count == 0) return false;
        }
        _hits.Clear();
        return true;
    }

    private List<Canvas> CanvasesTopFirst()
    {
        _sorted.Clear();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            // Stable insertion: among equal orders the later-enabled canvas (drawn last) stays first.
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].sortingOrder < canvas.sortingOrder) at--;
            _sorted.Insert(at, canvas);
        }
        return _sorted;
    }

    /// <summary>Collects hit graphics in painter's order, so the last one is the topmost.</summary>
    private static void CollectHits(RectTransform node, Vector2 point, Rect? clip, List<Graphic> hits, bool active, long epoch)
    {
        var parts = UiElementTree.PartsOf(node, epoch);
        if (parts.BlocksNoRaycasts) return;
        if (active && (clip is null || clip.Value.Contains(point)))
        {
            var targets = parts.RaycastTargets;
            for (int i = 0; i < targets.Count; i++)
                if (targets[i].HitTest(point)) hits.Add(targets[i]);
        }

        var children = UiElementTree.Children(node, epoch);
        if (UiElementTree.Clips(node))
        {
            var own = node.ComputedScreenRect;
            clip = clip is null ? own : clip.Value.Intersect(own);
        }
        for (int i = 0; i < children.Count; i++) CollectHits(children[i], point, clip, hits, active, epoch);
    }


    // ---------------------------------------------------------------- events

    /// <summary>Frame step 2: the frame's input events, in order.</summary>
    internal void ProcessInput()
    {
        var events = _world.Input.FrameEvents;
        bool pointerEvents = false;
        // Shortcuts read the Control and Shift keys as they stood at each event, not at the frame's end.
        bool control = _control, shift = _shift;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            pointerEvents |= e.Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.Wheel;
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    PointerMoved(e.Position);
                    break;
                case InputEventKind.PointerDown:
                    PointerMoved(e.Position);
                    if (e.Button == 0 && !_pressed) PointerPressed(e.Position);
                    break;
                case InputEventKind.PointerUp:
                    PointerMoved(e.Position);
                    if (e.Button == 0 && _pressed) PointerReleased();
                    break;
                case InputEventKind.Wheel:
                    PointerMoved(e.Position);
                    Scrolled(e.Wheel);
                    break;
                case InputEventKind.KeyDown:
                    if (e.Key is Key.LeftControl or Key.RightControl) control = true;
                    if (e.Key is Key.LeftShift or Key.RightShift) shift = true;
                    KeyDown(e.Key, control, shift);
                    break;
                case InputEventKind.KeyUp:
                    if (e.Key is Key.LeftControl or Key.RightControl) control = false;
                    if (e.Key is Key.LeftShift or Key.RightShift) shift = false;
                    break;
                case InputEventKind.Text:
                    FocusedField()?.ProcessText(e.Codepoint);
                    break;
            }
        }
        _control = _world.Input.IsKeyDown(Key.LeftControl) || _world.Input.IsKeyDown(Key.RightControl);
        _shift = _world.Input.IsKeyDown(Key.LeftShift) || _world.Input.IsKeyDown(Key.RightShift);
        if (!pointerEvents) HoverUnderStillPointer();
    }

    /// <summary>
    /// A key goes to the field being edited, else to the keys' focus; either way a key they used is not seen by
    /// code that polls the keys after them. Tab leaves a field being edited and moves on.
    /// </summary>
    private void KeyDown(Key key, bool control, bool shift)
    {
        if (FocusedField() is { } field)
        {
            if (key == Key.Tab) field.DeactivateInputField();
            else
            {
                // Enter that ends an edit stays readable, so a form can take it as its submit.
                if (field.ProcessKey(key, control) && key != Key.Enter) _world.Input.Use(key);
                return;
            }
        }
        if (navigation.KeyDown(key, shift)) _world.Input.Use(key);
    }

    /// <summary>
    /// A pointer that did not move still comes to lie over other things when the interface changes under it (a
    /// panel opens, a list scrolls): hover follows, as by the last layout pass, so what is under it lights up.
    /// </summary>
    private void HoverUnderStillPointer()
    {
        if (_pointer is not { } data || _pressed) return;
        var hit = Raycast(data.position)?.gameObject;
        if (hit == data.pointerEnter && (hit is null || hit.activeInHierarchy)) return;
        UpdateHover(hit, data);
    }

    private InputField? FocusedField() =>
        currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true } field ? field : null;

    private PointerEventData Pointer() => _pointer ??= new PointerEventData(_world);

    private void PointerMoved(Vector2 position)
    {
        // Handlers of the previous event may have moved, shown or hidden elements.
        Layout();
        bool first = _pointer is null;
        var data = Pointer();
        // The pointer in use again: the keys' frame gives way until the next key.
        if (first || data.position != position) navigation.PointerMoved();
        data.Reset();
        data.delta = position - data.position;
        data.position = position;
        var hit = Raycast(position)?.gameObject;
        UpdateHover(hit, data);

        if (!_pressed || data.pointerDrag is null) return;
        if (!data.dragging && (!data.useDragThreshold || Vector2.Distance(position, data.pressPosition) >= dragThreshold))
        {
            Execute(data.pointerDrag, data, static (IBeginDragHandler h, PointerEventData d) => h.OnBeginDrag(d));
            data.dragging = true;
            // A drag taken by another object (a list under a button) cancels the press.
            if (data.pointerPress is { } press && press != data.pointerDrag)
            {
                Execute(press, data, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
                data.eligibleForClick = false;
                data.pointerPress = null;
            }
        }
        if (data.dragging && data.pointerDrag is { } dragged) Execute(dragged, data, static (IDragHandler h, PointerEventData d) => h.OnDrag(d));
    }

    private void PointerPressed(Vector2 position)
    {
        var data = Pointer();
        _pressed = true;
        data.pressPosition = position;
        data.delta = Vector2.Zero;
        data.button = 0;
        data.eligibleForClick = true;
        data.useDragThreshold = true;
        data.dragging = false;
        var hit = data.pointerEnter;
        data.rawPointerPress = hit;

        // Pressing anything but the focused object takes the focus away (and ends an edit).
        SetSelectedGameObject(GetEventHandler<ISelectHandler>(hit));
        navigation.PointerPressed(hit);

        var down = GetEventHandler<IPointerDownHandler>(hit);
        if (down is not null) Execute(down, data, static (IPointerDownHandler h, PointerEventData d) => h.OnPointerDown(d));
        data.pointerPress = down ?? GetEventHandler<IPointerClickHandler>(hit);

        data.pointerDrag = GetEventHandler<IDragHandler>(hit);
        if (data.pointerDrag is { } drag) Execute(drag, data, static (IInitializePotentialDragHandler h, PointerEventData d) => h.OnInitializePotentialDrag(d));
    }

    private void PointerReleased()
    {
        var data = Pointer();
        _pressed = false;
        var press = data.pointerPress;
        if (press is not null) Execute(press, data, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
        var click = GetEventHandler<IPointerClickHandler>(data.pointerEnter);
        if (press is not null && press == click && data.eligibleForClick)
            Execute(click, data, static (IPointerClickHandler h, PointerEventData d) => h.OnPointerClick(d));
        if (data.dragging && data.pointerDrag is { } dragged) Execute(dragged, data, static (IEndDragHandler h, PointerEventData d) => h.OnEndDrag(d));

        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data.eligibleForClick = false;
    }

    private void Scrolled(Vector2 wheel)
    {
        var data = Pointer();
        data.scrollDelta = wheel;
        var target = GetEventHandler<IScrollHandler>(data.pointerEnter);
        if (target is not null) Execute(target, data, static (IScrollHandler h, PointerEventData d) => h.OnScroll(d));
        data.scrollDelta = Vector2.Zero;
    }

    /// <summary>Exits the objects the pointer left and enters the ones it came over, below their common ancestor.</summary>
    private void UpdateHover(GameObject? hit, PointerEventData data)
    {
        if (hit == data.pointerEnter && (hit is null || hit.activeInHierarchy)) return;
        _newHovered.Clear();
        for (var t = hit?.transform; t is not null; t = t.parent) _newHovered.Add(t.gameObject);

        data.pointerEnter = hit;
        foreach (var old in _hovered)
            if (!_newHovered.Contains(old) && old.IsAlive) Execute(old, data, static (IPointerExitHandler h, PointerEventData d) => h.OnPointerExit(d));
        for (int i = _newHovered.Count - 1; i >= 0; i--)
            if (!_hovered.Contains(_newHovered[i])) Execute(_newHovered[i], data, static (IPointerEnterHandler h, PointerEventData d) => h.OnPointerEnter(d));

        _hovered.Clear();
        _hovered.AddRange(_newHovered);
    }

    /// <summary>Moves the focus: the old object is told it lost it, the new one that it has it.</summary>
    public void SetSelectedGameObject(GameObject? selected)
    {
        if (selected == currentSelectedGameObject) return;
        var data = new BaseEventData(_world);
        var old = currentSelectedGameObject;
        currentSelectedGameObject = selected;
        // A field that takes the keyboard by itself (a press, its own screen) takes the keys' focus with it.
        if (selected?.GetComponent<InputField>() is { navigation: NavigationMode.Automatic } field) navigation.Follow(field);
        if (old is { IsAlive: true }) Execute(old, data, static (IDeselectHandler h, BaseEventData d) => h.OnDeselect(d));
        // A deselect handler may itself have moved the focus; respect the latest choice.
        if (selected is not null && currentSelectedGameObject == selected)
            Execute(selected, data, static (ISelectHandler h, BaseEventData d) => h.OnSelect(d));
    }

    /// <summary>The nearest object, from <paramref name="start"/> upward, with an active handler of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy) return false;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Sends an event to every active handler on one object; a handler that throws is logged and the rest still run.</summary>
    public bool Execute<T>(GameObject target, Action<T> call) where T : class, IEventSystemHandler =>
        Execute<T, Action<T>>(target, call, static (handler, c) => c(handler));

    /// <summary>The same, passing <paramref name="data"/> along so that the event system's own calls capture nothing.</summary>
    internal bool Execute<T, TData>(GameObject target, TData data, Action<T, TData> call) where T : class, IEventSystemHandler
    {
        // The handlers run on a copy of the component list (one may add or remove components); copies are
        // reused, one per depth of handlers sending events of their own.
        var snapshot = _snapshots.Count > 0 ? _snapshots.Pop() : new List<Component>();
        snapshot.AddRange(target.components);
        bool any = false;
        try
        {
            for (int i = 0; i < snapshot.Count; i++)
            {
                var c = snapshot[i];
                if (c is not T handler || !c.isActiveAndEnabled) continue;
                any = true;
                try { call(handler, data); }
                catch (Exception ex) { _world.Log.Error($"{typeof(T).Name} on '{target.name}' failed: {ex}"); }
            }
        }
        finally
        {
            snapshot.Clear();
            _snapshots.Push(snapshot);
        }
        return any;
    }

    /// <summary>Forgets a press or hover that pointed at a component going away.</summary>
    internal void Forget(GameObject go)
    {
        if (currentSelectedGameObject == go) currentSelectedGameObject = null;
        navigation.Forget(go);
    }
}
