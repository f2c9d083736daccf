using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui.Layout;

/// <summary>
/// Lays its active children row by row from the top left into <see cref="Columns"/> columns, each an equal share
/// of its width and of its height by the rows they need, less <see cref="Spacing"/> between them: the items shrink
/// with the window and never spill out.
/// </summary>
public sealed class ShareGrid : Component
{
    public int Columns = 1;
    public float Spacing = 12f;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var items = new List<RectTransform>();
        foreach (var child in transform.children)
            if (child.gameObject.activeSelf && child.gameObject.GetComponent<RectTransform>() is { } rect) items.Add(rect);
        if (items.Count == 0) return;
        int columns = Math.Max(1, Columns), rows = (items.Count + columns - 1) / columns;
        for (int i = 0; i < items.Count; i++)
        {
            int row = i / columns, column = i % columns;
            var item = items[i];
            item.anchorMin = new Vector2((float)column / columns, (float)row / rows);
            item.anchorMax = new Vector2((float)(column + 1) / columns, (float)(row + 1) / rows);
            item.pivot = new Vector2(0.5f, 0.5f);
            float across = Spacing / columns, down = Spacing / rows;
            item.offsetMin = new Vector2(column * across, row * down);
            item.offsetMax = new Vector2((column + 1) * across - Spacing, (row + 1) * down - Spacing);
        }
    }
}
