using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui.Events;

namespace Tessera.Engine.Ui;

/// <summary>
/// The keys' focus over the controls of the topmost layer, so every screen is driven by Tab, the arrows, Enter
/// and Esc without code of its own. Tab and Shift+Tab move between stops (focus groups, and controls in none) in
/// reading order; an arrow moves to the nearest control that way within the stop; Enter presses the focused
/// control; Esc presses the topmost close or decline control (<see cref="Button.cancels"/>) a press could reach.
/// The focus reaches only what a press could (<see cref="FocusScope"/>). A frame shows it once a key is used and
/// hides when the pointer moves; a press moves the focus to what it pressed, so the next key goes on from there.
/// When a layer opens over the focus, the focus goes to it, and comes back to where it was when the layer goes.
/// </summary>
public sealed class UiNavigation
{
    private readonly World _world;
    private readonly UiSystem _ui;
    private readonly List<Selectable> _all = new();
    private readonly Dictionary<Canvas, Selectable> _rememberedByLayer = new();
    private Selectable? _rememberedOnTheBottom;
    private Selectable? _covered;
    private bool _tabClaimed;
    private FocusScope? _restScope;
    private long _restEpoch = -1;
    private readonly Dictionary<Component, Selectable> _lastInGroup = new();
    private Selectable? _focused;
    private Component? _focusedGroup;
    private bool _shown;
    private bool _scopeSeen;
    private Canvas? _scopeModal;

    internal UiNavigation(World world, UiSystem ui)
    {
        _world = world;
        _ui = ui;
    }

    /// <summary>The frame's outer ring, and the inner one that hugs the control: together they stand out on any colour.</summary>
    public Color frameColor { get; set; } = Color.White;
    public Color frameInnerColor { get; set; } = Color.Black;

    /// <summary>The rings' widths in canvas units.</summary>
    public float frameWidth { get; set; } = 3f;
    public float frameInnerWidth { get; set; } = 2f;

    /// <summary>The control the keys act on, shown or not; null when there is none.</summary>
    public Selectable? focused => _focused is { IsDestroyed: false } f ? f : null;

    /// <summary>The focus group of the focused control, or null.</summary>
    public FocusGroup? focusedGroup => focused is null ? null : _focusedGroup as FocusGroup;

    /// <summary>Whether the frame shows: a key was used since the pointer last moved, and the focus is on a shown control.</summary>
    public bool isFocusShown => _shown && focused is { isActiveAndEnabled: true };

    /// <summary>Puts the focus on a control (null takes it away) and shows it, as a key would.</summary>
    public void Focus(Selectable? control, bool show = true)
    {
        SetFocus(control);
        _shown = show && control is not null;
    }

    /// <summary>The controls the keys can reach now (for tools and tests).</summary>
    public IReadOnlyList<Selectable> Reachable() => Scope().Controls.ToList();

    /// <summary>The stop of Tab a control belongs to: its focus group or scrolling list, or null when it is a stop of its own.</summary>
    public Component? GroupOf(Selectable control) => FocusScope.NearestGroup(control);

    /// <summary>The control Esc would press now, or null.</summary>
    public Button? CancelControl() => CancelIn(Scope());

    internal void Register(Selectable control) => _all.Add(control);

    internal void Unregister(Selectable control) => _all.Remove(control);

    internal void Forget(GameObject go)
    {
        if (_focused is { } f && (f.IsDestroyed || ReferenceEquals(f.gameObject, go))) _focused = null;
    }

    private FocusScope Scope() => FocusScope.Of(_ui, _all);

    // ---------------------------------------------------------------- the pointer

    internal void PointerMoved() => _shown = false;

    /// <summary>The focus goes where the keyboard went (a field that began an edit), shown or not as it was.</summary>
    internal void Follow(Selectable control)
    {
        if (!ReferenceEquals(_focused, control)) SetFocus(control);
    }

    /// <summary>A press moves the focus to the control it pressed (or takes it away over nothing) and hides the frame.</summary>
    internal void PointerPressed(GameObject? hit)
    {
        _shown = false;
        var control = hit?.GetComponentInParent<Selectable>();
        SetFocus(control is { navigation: NavigationMode.Automatic } ? control : null);
    }

    // ---------------------------------------------------------------- keys

    /// <summary>One key going down (a held key's repeats too); true when the focus used it.</summary>
    internal bool KeyDown(Key key, bool shift)
    {
        var direction = key switch
        {
            Key.Left => MoveDirection.Left,
            Key.Right => MoveDirection.Right,
            Key.Up => MoveDirection.Up,
            Key.Down => MoveDirection.Down,
            _ => (MoveDirection?)null,
        };
        if (direction is null && key is not (Key.Tab or Key.Enter or Key.Escape)) return false;
        // What earlier events of this frame opened or closed is measured as it now stands.
        _ui.ForceLayout();
        var scope = Scope();
        if (Claimed(scope, key)) return false;
        if (key == Key.Escape)
        {
            if (CancelIn(scope) is not { } cancel) return false;
            cancel.OnSubmit(new BaseEventData(_world));
            return true;
        }

        var current = focused;
        // A focus under something opened over it (a question on the same layer) has nothing to go on from.
        bool valid = scope.Holds(current) && scope.Reachable(current!);
        if (key == Key.Enter)
        {
            if (!_shown || !valid || _focusedGroup is FocusGroup { movesItself: true }) return false;
            _ui.Execute(current!.gameObject, new BaseEventData(_world), static (ISubmitHandler h, BaseEventData d) => h.OnSubmit(d));
            return true;
        }

        // The first key with nothing to go on from shows where the focus starts; it does not move it yet.
        if (!valid)
        {
            SetFocus(Start(scope, lostGroup: null, layerChanged: true));
            _shown = focused is not null;
            return _shown;
        }
        bool wasShown = _shown;
        _shown = true;
        if (key == Key.Tab)
        {
            Tab(scope, forward: !shift);
            return true;
        }
        // A group that moves its own focus has the arrows once its focus shows.
        if (_focusedGroup is FocusGroup { movesItself: true }) return !wasShown;
        if (current!.OnMove(direction!.Value)) return true;
        var among = scope.Members(scope.GroupOf(current));
        if (FocusMoves.Towards(current.rectTransform.screenRect, direction!.Value, among, current) is { } next) SetFocus(next);
        return true;
    }

    private void Tab(FocusScope scope, bool forward)
    {
        var stops = scope.Stops();
        if (stops.Count == 0) return;
        var group = _focusedGroup;
        int at = stops.FindIndex(s => group is not null ? s.Group == group : ReferenceEquals(s.Single, _focused));
        int next = at < 0 ? (forward ? 0 : stops.Count - 1) : (at + (forward ? 1 : -1) + stops.Count) % stops.Count;
        SetFocus(Entry(scope, stops[next]));
    }

    private static bool Claimed(FocusScope scope, Key key)
    {
        foreach (var canvas in scope.Canvases)
            foreach (var claim in canvas.gameObject.GetComponentsInChildren<IClaimsKeys>())
                if (claim is Component { isActiveAndEnabled: true } && claim.ClaimsKey(key)) return true;
        return false;
    }

    /// <summary>The topmost close or decline control a press could reach: on the highest layer, the one drawn last.</summary>
    private static Button? CancelIn(FocusScope scope)
    {
        foreach (var canvas in scope.Canvases)
        {
            Button? last = null;
            foreach (var button in canvas.gameObject.GetComponentsInChildren<Button>())
                if (button.cancels && button.isActiveAndEnabled && button.IsInteractable() && scope.Reachable(button)) last = button;
            if (last is not null) return last;
        }
        return null;
    }

    // ---------------------------------------------------------------- where the focus starts

    /// <summary>
    /// Where the focus goes when it has nowhere to go on from: back into the group it fell out of (a page of the
    /// hand turned under it), else where it last was on this layer, else the control that asks to be first, the
    /// default group, the first stop that is not the layer's way out.
    /// </summary>
    private Selectable? Start(FocusScope scope, Component? lostGroup, bool layerChanged)
    {
        var stops = scope.Stops();
        if (stops.Count == 0) return null;
        if (lostGroup is not null && stops.FirstOrDefault(s => s.Group == lostGroup) is { Group: not null } same) return Entry(scope, same);
        var remembered = scope.Modal is { } modal ? _rememberedByLayer.GetValueOrDefault(modal) : _rememberedOnTheBottom;
        if (layerChanged && remembered is not null && scope.Controls.Contains(remembered)) return remembered;
        if (scope.Controls.FirstOrDefault(c => c.focusFirst) is { } first) return first;
        if (stops.FirstOrDefault(s => s.Group is FocusGroup { isDefault: true }) is { Group: not null } preferred) return Entry(scope, preferred);
        // A layer's way out is where it ends, not where it begins.
        foreach (var stop in stops)
            if (Entry(scope, stop) is { } entry and not Button { cancels: true }) return entry;
        return Entry(scope, stops[0]);
    }

    /// <summary>
    /// The control to go to in what covers <paramref name="covered"/>: within the nearest element over it that
    /// holds controls, the one that asks to be first, else the first in reading order that is not a way out.
    /// </summary>
    private Selectable? IntoCover(FocusScope scope, Selectable covered)
    {
        for (var t = _ui.Raycast(covered.rectTransform.screenRect.center)?.transform; t is not null; t = t.parent)
        {
            var inside = scope.Controls.Where(c => c.transform.IsChildOf(t)).ToList();
            if (inside.Count == 0) continue;
            var ordered = FocusMoves.InReadingOrder(inside, c => c.rectTransform.screenRect);
            return inside.FirstOrDefault(c => c.focusFirst) ?? ordered.FirstOrDefault(c => c is not Button { cancels: true }) ?? ordered[0];
        }
        return null;
    }

    private Selectable? Entry(FocusScope scope, FocusStop stop)
    {
        if (stop.Group is not { } group) return stop.Single;
        var members = scope.Members(group);
        if (_lastInGroup.GetValueOrDefault(group) is { } last && members.Contains(last)) return last;
        if (group is FocusGroup { startsAtCentre: true }) return FocusMoves.Nearest(stop.Rect.center, members);
        return FocusMoves.InReadingOrder(members, m => m.rectTransform.screenRect).FirstOrDefault();
    }

    private void SetFocus(Selectable? control)
    {
        _focused = control;
        _focusedGroup = FocusScope.NearestGroup(control);
        if (_focusedGroup is not null && control is not null)
        {
            // Groups of scenes gone are let go as new ones are met.
            if (!_lastInGroup.ContainsKey(_focusedGroup))
                foreach (var gone in _lastInGroup.Keys.Where(g => g.IsDestroyed).ToList()) _lastInGroup.Remove(gone);
            _lastInGroup[_focusedGroup] = control;
        }
        if (control is not null) ScrollIntoView(control);
    }

    // ---------------------------------------------------------------- every frame

    /// <summary>
    /// After the frame's layout (so a layer opened this frame is measured), while the frame shows: a layer opened
    /// over the focus takes it (the old place is kept for when the layer goes), and so does a panel opened over it
    /// on its own layer (a question); a focused control that went away hands it on within its group, or back to
    /// the control a closed panel had covered.
    /// </summary>
    internal void Maintain()
    {
        if (!_shown) return;
        // The layers, and what claims keys on them, come and go with what the interface shows: while nothing in
        // it changed, the last frame's answers stand, so a frame at rest costs a look at the focused control.
        long epoch = _ui.Changes.Current;
        bool unchanged = epoch == _restEpoch && _ui.Changes.TrustsPass && _restScope is not null;
        var scope = unchanged ? _restScope! : _restScope = Scope();
        _restEpoch = epoch;
        if (!unchanged) _tabClaimed = Claimed(scope, Key.Tab);
        bool layerChanged = !_scopeSeen || scope.Modal != _scopeModal;
        if (layerChanged && _scopeSeen) Remember(_scopeModal, focused);
        _scopeSeen = true;
        _scopeModal = scope.Modal;
        if (layerChanged) _covered = null;
        else if (scope.Holds(focused))
        {
            if (!scope.Reachable(focused!) && IntoCover(Scope(), focused!) is { } inCover)
            {
                _covered = focused;
                SetFocus(inCover);
            }
            Remember(scope.Modal, focused);
            return;
        }
        else if (_covered is { } back && (scope = Scope()).Controls.Contains(back))
        {
            _covered = null;
            SetFocus(back);
            Remember(scope.Modal, focused);
            return;
        }
        var lost = layerChanged ? null : _focusedGroup;
        // Whether a control takes a press now is read afresh, not kept from an earlier frame.
        scope = Scope();
        SetFocus(Start(scope, lost, layerChanged));
        Remember(scope.Modal, focused);
    }

    private void Remember(Canvas? layer, Selectable? control)
    {
        if (control is null) return;
        if (layer is null) _rememberedOnTheBottom = control;
        else
        {
            if (!_rememberedByLayer.ContainsKey(layer))
                foreach (var gone in _rememberedByLayer.Keys.Where(c => c.IsDestroyed).ToList()) _rememberedByLayer.Remove(gone);
            _rememberedByLayer[layer] = control;
        }
    }

    /// <summary>Scrolls the list the control lies in just enough that the control shows whole.</summary>
    private void ScrollIntoView(Selectable control)
    {
        if (FocusScope.ScrollOf(control) is not { content: { } content } scroll) return;
        _ui.ForceLayout();
        var viewport = scroll.viewport ?? scroll.rectTransform;
        var view = viewport.screenRect;
        var at = control.rectTransform.screenRect;
        float pixelsPerUnit = view.height / MathF.Max(1f, viewport.rect.height);
        float move = at.height > view.height || at.yMin < view.yMin ? view.yMin - at.yMin : at.yMax > view.yMax ? view.yMax - at.yMax : 0f;
        if (move == 0f || pixelsPerUnit <= 0f) return;
        scroll.StopMovement();
        content.anchoredPosition += new Vector2(0f, move / pixelsPerUnit);
        // Drawn where it now lies, also when this runs after the frame's layout.
        _ui.ForceLayout();
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>The frame after the canvas that holds the focused control, so layers above it still cover it.</summary>
    internal void DrawOn(Canvas canvas, DrawList list)
    {
        if (canvas.sortingOrder >= 0 && FramedOn(canvas)) Frame(list, canvas);
    }

    /// <summary>
    /// The frame of a control on a layer below the world (a board cell) goes right above the world, since what the
    /// world draws lies on such controls.
    /// </summary>
    internal void DrawAboveTheWorld(DrawList list)
    {
        if (focused?.canvas is { sortingOrder: < 0 } canvas && FramedOn(canvas)) Frame(list, canvas);
    }

    // Only on a control a press could reach: one covered for a moment keeps the focus, not the frame. A field
    // being edited shows its own ring and caret, and a layer that claims Tab its own focus.
    private bool FramedOn(Canvas canvas) =>
        isFocusShown && !_tabClaimed && _focusedGroup is not FocusGroup { movesItself: true } && ReferenceEquals(_focused!.canvas, canvas)
        && _focused is not InputField { isFocused: true } && FocusScope.Reachable(_ui, _focused);

    private void Frame(DrawList list, Canvas canvas) =>
        FocusFrame.Draw(list, _focused!, canvas.scaleFactor, (frameInnerWidth, frameInnerColor), (frameWidth, frameColor));
}
