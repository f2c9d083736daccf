using Tessera.Engine.Mathematics;
using Tessera.Engine.Physics;

namespace Tessera.Engine.Tests.Physics;

/// <summary>The pairing rules worked out over every two boxes, with nothing kept: what the trigger world must find.</summary>
internal static class BruteForcePairs
{
    /// <summary>
    /// Overlapping pairs of boxes that take part, as index pairs into <paramref name="boxes"/> (lower first); by
    /// the trigger world's own overlap rule when <paramref name="exactRule"/> (boxes that only touch do not pair).
    /// </summary>
    public static HashSet<(int, int)> Find(List<BoxTrigger2D> boxes, TriggerWorld physics,
        Func<BoxTrigger2D, bool> takesPart, Func<BoxTrigger2D, Rect> bounds, bool exactRule = false)
    {
        var live = boxes.Where(takesPart)
            .Select(b => (box: b, bounds: bounds(b), body: BodyOf(b), layer: b.gameObject.layer)).ToList();
        var pairs = new HashSet<(int, int)>();
        for (int i = 0; i < live.Count; i++)
            for (int j = i + 1; j < live.Count; j++)
            {
                var (a, b) = (live[i], live[j]);
                if (!physics.LayersMeet(a.layer, b.layer) || a.body == b.body) continue;
                if (exactRule ? PairSweep.Overlap(a.bounds, b.bounds) : a.bounds.Overlaps(b.bounds)) pairs.Add(Key(boxes, a.box, b.box));
            }
        return pairs;
    }

    /// <summary>The nearest enabled body on the box's object or above it, else the box itself.</summary>
    public static object BodyOf(BoxTrigger2D box)
    {
        for (var t = box.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<TriggerBody>() is { enabled: true } body) return body;
        return box;
    }

    public static (int, int) Key(List<BoxTrigger2D> boxes, BoxTrigger2D a, BoxTrigger2D b)
    {
        int i = boxes.IndexOf(a), j = boxes.IndexOf(b);
        return i < j ? (i, j) : (j, i);
    }
}
