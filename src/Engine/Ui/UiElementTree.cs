namespace Tessera.Engine.Ui;

/// <summary>
/// The active element children of an element, and whether it clips them, as drawing and hit-testing walk
/// them. Kept on the element for the change epoch they were found in, since finding them asks each child for
/// its components; an epoch of -1 (a build under way) finds them afresh.
/// </summary>
internal static class UiElementTree
{
    /// <summary>The children to draw and hit, in sibling order; the list is the element's own, reused.</summary>
    public static List<RectTransform> Children(RectTransform node, long epoch)
    {
        var list = node.ElementChildren ??= new List<RectTransform>();
        if (epoch >= 0 && node.ElementChildrenEpoch == epoch) return list;
        list.Clear();
        var transform = node.transform;
        for (int i = 0; i < transform.childCount; i++)
            if (ChildElement(transform.GetChild(i).gameObject) is { } child) list.Add(child);
        node.ClipsElementChildren = ClipsChildren(node);
        node.ElementChildrenEpoch = epoch;
        return list;
    }

    /// <summary>
    /// The element's own components that drawing and hit-testing ask for, in component order. Each of them
    /// tells the interface when it is enabled, disabled, added or removed, or when a flag read here changes, so
    /// what was found stands for the epoch; their values (a group's alpha) are read as they are.
    /// </summary>
    public static Parts PartsOf(RectTransform node, long epoch)
    {
        var parts = node.ElementParts ??= new Parts();
        if (epoch >= 0 && parts.Epoch == epoch) return parts;
        parts.Painters.Clear();
        parts.Groups.Clear();
        parts.RaycastTargets.Clear();
        parts.BlocksNoRaycasts = false;
        var components = node.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiBehaviour ui) continue;
            if (ui is CanvasGroup { enabled: true } group)
            {
                parts.Groups.Add(group);
                if (!group.blocksRaycasts) parts.BlocksNoRaycasts = true;
            }
            if (ui is { enabled: true, IsDestroyed: false })
            {
                parts.Painters.Add(ui);
                if (ui is Graphic { raycastTarget: true } g) parts.RaycastTargets.Add(g);
            }
        }
        parts.Epoch = epoch;
        return parts;
    }

    /// <summary>What <see cref="PartsOf"/> found on one element.</summary>
    internal sealed class Parts
    {
        public readonly List<UiBehaviour> Painters = new();
        public readonly List<CanvasGroup> Groups = new();
        public readonly List<Graphic> RaycastTargets = new();
        public bool BlocksNoRaycasts;
        public long Epoch = -1;
    }

    /// <summary>Whether the element clips its children, as of the last <see cref="Children"/> call.</summary>
    public static bool Clips(RectTransform node) => node.ClipsElementChildren;

    /// <summary>The child's element when it is an active element of this canvas (nested canvases are their own layers).</summary>
    private static RectTransform? ChildElement(Core.GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed || go.GetComponent<Canvas>() is not null) return null;
        return go.GetComponent<RectTransform>();
    }

    /// <summary>Masks and scroll viewports clip their children (a viewport is its scroll rect's object or a direct child of it).</summary>
    internal static bool ClipsChildren(RectTransform node)
    {
        var go = node.gameObject;
        if (go.GetComponent<RectMask2D>() is { enabled: true }) return true;
        if (go.GetComponent<ScrollRect>() is { enabled: true } own && (own.viewport ?? node) == node) return true;
        return go.transform.parent?.gameObject.GetComponent<ScrollRect>() is { enabled: true } parent && parent.viewport == node;
    }
}
