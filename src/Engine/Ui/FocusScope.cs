using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Ui;

/// <summary>
/// What the keys reach at one moment: the layers from the top down to the first that covers the whole window
/// (its dim or backdrop takes every press), and on them the controls a press could reach now — shown, enabled,
/// open to the keys and not covered by anything drawn over them. A control scrolled out of its list counts while
/// the list itself lies open, since taking the focus scrolls it into view.
/// </summary>
internal sealed class FocusScope
{
    private readonly UiSystem _ui;
    private readonly IReadOnlyList<Selectable> _all;
    private readonly Dictionary<Selectable, Component?> _groups = new();
    private List<Selectable>? _controls;

    private FocusScope(UiSystem ui, IReadOnlyList<Selectable> all)
    {
        _ui = ui;
        _all = all;
    }

    /// <summary>The layers the keys reach, topmost first.</summary>
    public List<Canvas> Canvases { get; } = new();

    /// <summary>The layer that covers the window and so ends the scope; null when the layers reach down to the bottom.</summary>
    public Canvas? Modal { get; private set; }

    /// <summary>The controls the focus may go to, in registration order; found when first asked (a raycast each).</summary>
    public List<Selectable> Controls => _controls ??= _all.Where(Takes).ToList();

    public static FocusScope Of(UiSystem ui, IReadOnlyList<Selectable> all)
    {
        var scope = new FocusScope(ui, all);
        foreach (var canvas in ui.CanvasesFromTheTop())
        {
            scope.Canvases.Add(canvas);
            if (!ui.CoversTheWindow(canvas)) continue;
            scope.Modal = canvas;
            break;
        }
        return scope;
    }

    /// <summary>Whether the control lies on a layer of the scope at all (shown there, whatever else).</summary>
    public bool Holds(Selectable? control) =>
        control is { isActiveAndEnabled: true } && control.canvas is { } canvas && Canvases.Contains(canvas);

    private bool Takes(Selectable control) =>
        control.navigation == NavigationMode.Automatic && control.IsInteractable() && Holds(control) && Reachable(control);

    /// <summary>
    /// Whether a press at the control's centre would land on it (or on what it holds); inside a scrolling list,
    /// whether the list is open to a press where the control would come into view.
    /// </summary>
    public bool Reachable(Selectable control) => Reachable(_ui, control);

    public static bool Reachable(UiSystem ui, Selectable control)
    {
        var rect = control.rectTransform.screenRect;
        if (rect.width <= 0f || rect.height <= 0f) return false;
        var point = rect.center;
        if (ScrollOf(control) is { } scroll)
        {
            var view = (scroll.viewport ?? scroll.rectTransform).screenRect;
            if (!view.Contains(point))
            {
                if (view.width <= 4f || view.height <= 4f) return false;
                var inside = new Vector2(Math.Clamp(point.X, view.xMin + 2f, view.xMax - 2f), Math.Clamp(point.Y, view.yMin + 2f, view.yMax - 2f));
                return IsWithin(ui.Raycast(inside)?.transform, scroll.transform);
            }
        }
        return IsWithin(ui.Raycast(point)?.transform, control.transform);
    }

    /// <summary>
    /// The stop the control belongs to: the nearest focus group or scrolling list above it (a list's controls are
    /// one stop, so Tab passes a long list at once), or null for a control that is a stop of its own.
    /// </summary>
    public Component? GroupOf(Selectable control)
    {
        if (_groups.TryGetValue(control, out var known)) return known;
        var group = NearestGroup(control);
        _groups[control] = group;
        return group;
    }

    public static Component? NearestGroup(Selectable? control)
    {
        for (var t = control?.transform.parent; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<FocusGroup>() is { isActiveAndEnabled: true } group) return group;
            if (go.GetComponent<ScrollRect>() is { isActiveAndEnabled: true, content: not null } scroll) return scroll;
            if (go.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    public static int TabOrder(Component? group) => group is FocusGroup g ? g.tabOrder : 0;

    /// <summary>The scrolling list the control lies in, or null.</summary>
    public static ScrollRect? ScrollOf(Selectable control)
    {
        for (var t = control.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<ScrollRect>() is { isActiveAndEnabled: true, content: not null } scroll) return scroll;
            if (t.gameObject.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    /// <summary>The stops of Tab in its order: by tab order, then as one reads, top row first and left to right.</summary>
    public List<FocusStop> Stops()
    {
        var stops = new List<FocusStop>();
        var seen = new HashSet<Component>();
        foreach (var control in Controls)
        {
            var group = GroupOf(control);
            if (group is null) stops.Add(new FocusStop(null, control, control.rectTransform.screenRect, 0));
            else if (seen.Add(group))
                stops.Add(new FocusStop(group, null, group.GetComponent<RectTransform>()?.screenRect ?? control.rectTransform.screenRect, TabOrder(group)));
        }
        var ordered = new List<FocusStop>();
        foreach (var order in stops.Select(s => s.Order).Distinct().Order())
            ordered.AddRange(FocusMoves.InReadingOrder(stops.Where(s => s.Order == order).ToList(), s => s.Rect));
        return ordered;
    }

    /// <summary>The controls of a stop.</summary>
    public List<Selectable> Members(Component? group) => Controls.Where(c => GroupOf(c) == group).ToList();

    private static bool IsWithin(Transform? hit, Transform root)
    {
        for (var t = hit; t is not null; t = t.parent)
            if (ReferenceEquals(t, root)) return true;
        return false;
    }
}

/// <summary>One stop of Tab: a focus group or a scrolling list, or a control in neither.</summary>
internal readonly record struct FocusStop(Component? Group, Selectable? Single, Rect Rect, int Order);
