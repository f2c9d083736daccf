using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Ui;

/// <summary>
/// Computes element rectangles: the whole tree of a canvas top-down (the layout pass), or just the path from
/// the canvas to one element (a read before the pass ran). Layout groups place their children and fitters
/// size their element before that element is placed, so both ways give the same answer. Results are stamped
/// with the interface's change epoch; while nothing has changed, a stamped result is the answer and is not
/// computed again (see <see cref="UiChangeTracker"/>).
/// </summary>
internal static class UiLayout
{
    /// <summary>Lays a canvas's tree out, stamping what it computes with <paramref name="epoch"/> (-1: no stamps).</summary>
    public static void LayoutCanvas(Canvas canvas, long epoch)
    {
        var root = canvas.rectTransform;
        root.world.Ui.Changes.NoteComputation();
        ComputeRoot(root);
        root.RectEpoch = epoch;
        LayoutChildren(root, epoch);
    }

    /// <summary>Makes an element's computed results current, re-using what is still exact.</summary>
    public static void Ensure(RectTransform node)
    {
        var changes = node.world.Ui.Changes;
        if (!changes.Trusts(node.gameObject))
        {
            changes.NoteComputation();
            ComputePath(node);
            return;
        }
        long epoch = changes.Current;
        if (node.RectEpoch == epoch) return;
        changes.NoteComputation();
        EnsureStamped(node, epoch);
    }

    private static void EnsureStamped(RectTransform node, long epoch)
    {
        if (node.RectEpoch == epoch) return;
        var parent = node.parentRect;
        if (parent is null) ComputeRoot(node);
        else
        {
            EnsureStamped(parent, epoch);
            if (parent.ArrangedEpoch != epoch)
            {
                DriveChildren(parent);
                parent.ArrangedEpoch = epoch;
            }
            Place(node, parent);
        }
        node.RectEpoch = epoch;
    }

    /// <summary>The path from the root to <paramref name="node"/>, all computed afresh.</summary>
    private static void ComputePath(RectTransform node)
    {
        var parent = node.parentRect;
        if (parent is null)
        {
            ComputeRoot(node);
            return;
        }
        ComputePath(parent);
        DriveChildren(parent);
        Place(node, parent);
    }

    /// <summary>The rectangle a root element is placed in: a canvas fills the screen; another root sits in the screen's pixels.</summary>
    public static Rect RootRect(RectTransform root)
    {
        var screen = root.world.Screen;
        var canvas = root.gameObject.GetComponent<Canvas>();
        float scale = canvas?.scaleFactor ?? 1f;
        return new Rect(0, 0, screen.width / scale, screen.height / scale);
    }

    private static void ComputeRoot(RectTransform root)
    {
        var canvas = root.gameObject.GetComponent<Canvas>();
        var area = RootRect(root);
        if (canvas is not null) root.SetComputed(area, UiAffine.Identity, canvas.scaleFactor);
        else
        {
            ApplyFitters(root, area);
            root.Calculate(area, UiAffine.Identity, 1f);
        }
    }

    private static void LayoutChildren(RectTransform node, long epoch)
    {
        DriveChildren(node);
        node.ArrangedEpoch = epoch;
        var children = node.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            // Inactive subtrees are neither drawn nor hit; a read computes them when asked.
            if (!go.activeSelf || go.GetComponent<Canvas>() is not null) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            Place(rt, node);
            rt.RectEpoch = epoch;
            LayoutChildren(rt, epoch);
        }
    }

    private static void Place(RectTransform node, RectTransform parent)
    {
        ApplyFitters(node, parent.ComputedRect);
        node.Calculate(parent.ComputedRect, parent.ComputedMap, parent.ComputedCanvasScale);
    }

    private static void DriveChildren(RectTransform node)
    {
        // The component's own flag, not the hierarchy's: an inactive panel read before it is shown lays out the same.
        var group = node.gameObject.GetComponent<LayoutGroup>();
        if (group is { enabled: true, IsDestroyed: false }) group.Arrange(node.ComputedRect.size);
    }

    private static void ApplyFitters(RectTransform node, Rect parent)
    {
        var content = node.gameObject.GetComponent<ContentSizeFitter>();
        if (content is { enabled: true, IsDestroyed: false }) content.Fit(node, parent);
        var aspect = node.gameObject.GetComponent<AspectRatioFitter>();
        if (aspect is { enabled: true, IsDestroyed: false }) aspect.Fit(node, parent);
    }
}
