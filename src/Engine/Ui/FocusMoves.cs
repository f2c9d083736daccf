using System.Numerics;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Ui;

/// <summary>Where the focus goes: reading order for Tab, the nearest control that way for an arrow.</summary>
internal static class FocusMoves
{
    /// <summary>
    /// Rows from the top, each left to right: an item whose middle lies within the first item of the current
    /// row's height joins that row, so a row of controls a few pixels apart in height still reads as one.
    /// </summary>
    public static List<T> InReadingOrder<T>(List<T> items, Func<T, Rect> rectOf)
    {
        var byTop = items.Select((item, index) => (item, rect: rectOf(item), index))
            .OrderBy(x => x.rect.yMin).ThenBy(x => x.rect.xMin).ThenBy(x => x.index).ToList();
        var result = new List<T>(items.Count);
        for (int start = 0; start < byTop.Count;)
        {
            var first = byTop[start].rect;
            int end = start + 1;
            while (end < byTop.Count && byTop[end].rect.center.Y < first.yMax) end++;
            result.AddRange(byTop.GetRange(start, end - start).OrderBy(x => x.rect.xMin).ThenBy(x => x.index).Select(x => x.item));
            start = end;
        }
        return result;
    }

    /// <summary>The unit step of an arrow on the screen, y downward.</summary>
    public static Vector2 Step(MoveDirection direction) => direction switch
    {
        MoveDirection.Left => new Vector2(-1f, 0f),
        MoveDirection.Right => new Vector2(1f, 0f),
        MoveDirection.Up => new Vector2(0f, -1f),
        _ => new Vector2(0f, 1f),
    };

    /// <summary>
    /// The control an arrow leads to from <paramref name="from"/>: among those whose middle lies ahead of the
    /// edge it leaves by, the one that is most nearly straight ahead for its distance (the score is the distance
    /// ahead over the square of the whole distance), so in a grid it is the next cell, not a diagonal one.
    /// </summary>
    public static Selectable? Towards(Rect from, MoveDirection direction, IEnumerable<Selectable> among, Selectable? except)
    {
        var step = Step(direction);
        var edge = from.center + new Vector2(step.X * from.width, step.Y * from.height) * 0.5f;
        Selectable? best = null;
        float bestScore = 0f;
        foreach (var candidate in among)
        {
            if (ReferenceEquals(candidate, except)) continue;
            var towards = candidate.rectTransform.screenRect.center - edge;
            float ahead = Vector2.Dot(step, towards);
            if (ahead <= 0f) continue;
            float score = ahead / towards.LengthSquared();
            if (score <= bestScore) continue;
            bestScore = score;
            best = candidate;
        }
        return best;
    }

    /// <summary>The control whose middle is nearest the point.</summary>
    public static Selectable? Nearest(Vector2 point, IEnumerable<Selectable> among) =>
        among.OrderBy(c => Vector2.DistanceSquared(c.rectTransform.screenRect.center, point)).FirstOrDefault();
}
