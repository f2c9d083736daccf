using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui.Layout;

/// <summary>
/// Fits the gallery's grid to its width before each layout pass: as many columns as cells of at least
/// <see cref="MinCellWidth"/> take, the cells sharing the width, each a 16:10 picture over its caption.
/// </summary>
public sealed class GalleryGridFit : Component
{
    /// <summary>The picture's proportions in a cell: those of the usual capture.</summary>
    public const float PictureAspect = 1.6f;

    public float MinCellWidth = 230f;
    public float CaptionHeight = 44f;

    /// <summary>The columns the grid has now.</summary>
    public int Columns { get; private set; } = 1;

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (GetComponent<GridLayoutGroup>() is not { } grid || GetComponent<RectTransform>() is not { } rect) return;
        float width = rect.rect.width - grid.padding.left - grid.padding.right;
        if (width <= 0f) return;
        float spacing = grid.spacing.X;
        int columns = Math.Max(1, (int)((width + spacing) / (MinCellWidth + spacing)));
        float cell = MathF.Floor((width - spacing * (columns - 1)) / columns);
        // The well inside the cell is 16 narrower than the cell; its picture sets the height.
        var size = new Vector2(cell, MathF.Round((cell - 16f) / PictureAspect) + 8f + CaptionHeight);
        Columns = columns;
        if (grid.constraint != GridLayoutGroup.Constraint.FixedColumnCount) grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        if (grid.constraintCount != columns) grid.constraintCount = columns;
        if (grid.cellSize != size) grid.cellSize = size;
    }
}
