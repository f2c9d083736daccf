namespace Tessera.Game.Ui.Layout;

/// <summary>
/// How the hand's buttons share its area: all on one page while they fit at a readable size, otherwise pages of
/// at most nine (one digit key each) beside or below the page controls.
/// </summary>
public static class HandPageLayout
{
    /// <summary>The most buttons on one page: the digits 1–9 reach every button shown.</summary>
    public const int MostPerPage = 9;

    /// <summary>Where the page controls go: none for a single page, below the buttons, or beside them in a low, wide strip.</summary>
    public enum Controls { None, Below, Beside }

    /// <summary>The outcome: buttons per page, the side of each (square) button, and where the page controls sit.</summary>
    public readonly record struct Plan(int PerPage, float Cell, Controls Controls);

    /// <summary>
    /// Plans <paramref name="count"/> buttons in a <paramref name="width"/> × <paramref name="height"/> area.
    /// A single page keeps the hand's own sizing; pages reserve <paramref name="controlsHeight"/> below the
    /// buttons, or <paramref name="controlsWidth"/> beside them when the area is more than twice as wide as high.
    /// </summary>
    public static Plan For(float width, float height, int count, float minimumSide, float controlsHeight, float controlsWidth)
    {
        if (count <= 0 || width <= 0f || height <= 0f) return new Plan(Math.Max(count, 1), 0f, Controls.None);
        if (count <= MostPerPage)
        {
            float whole = CellFor(width, height, count);
            // The hand's sizing can leave a little room unused; a page is only needed when no arrangement fits.
            if (whole < minimumSide) whole = BestCell(width, height, count);
            if (whole >= minimumSide) return new Plan(count, whole, Controls.None);
        }
        var controls = width > 2f * height ? Controls.Beside : Controls.Below;
        float w = controls == Controls.Beside ? width - controlsWidth : width;
        float h = controls == Controls.Below ? height - controlsHeight : height;
        if (w <= 0f || h <= 0f) return new Plan(1, 0f, controls);
        int fit = (int)MathF.Floor(w / minimumSide + 0.001f) * (int)MathF.Floor(h / minimumSide + 0.001f);
        // Too small a window for even one button at the readable size: one per page, as large as there is room.
        if (fit < 1) return new Plan(1, MathF.Min(w, h), controls);
        int perPage = Math.Min(Math.Min(fit, MostPerPage), count);
        return new Plan(perPage, BestCell(w, h, perPage), controls);
    }

    /// <summary>
    /// The hand's own sizing: the side of square cells that lets <paramref name="count"/> of them fill the area,
    /// from the side √(area ÷ count), counting no row the buttons (filling row by row) would leave empty.
    /// </summary>
    public static float CellFor(float width, float height, int count)
    {
        if (count <= 0 || width * height <= 0f) return 0f;
        float s = MathF.Sqrt(width * height / count);
        float columns = MathF.Ceiling(width / s);
        // In a low, wide strip the estimate counts a second row the buttons would leave empty, and would halve
        // every button for it.
        float rows = MathF.Min(MathF.Ceiling(height / s), MathF.Ceiling(count / columns));
        return MathF.Min(width / columns, height / rows);
    }

    /// <summary>The largest square side at which <paramref name="count"/> cells fit the area, over every column count.</summary>
    public static float BestCell(float width, float height, int count)
    {
        float best = 0f;
        for (int columns = 1; columns <= count; columns++)
        {
            int rows = (count + columns - 1) / columns;
            best = MathF.Max(best, MathF.Min(width / columns, height / rows));
        }
        return best;
    }
}
