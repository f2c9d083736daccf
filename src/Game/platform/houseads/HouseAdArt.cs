using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Scenes;

namespace Tessera.Game.Platform.HouseAds;

/// <summary>
/// A house ad's moving picture, driven by game time: a small board of square cells that fill one by one in the
/// game's colours, then start over. The levels ad grows its board, the palettes ad runs through its colours, the
/// gallery ad frames the finished picture.
/// </summary>
public sealed class HouseAdArt : Component
{
    private const float StepSeconds = 0.2f;
    private static readonly Color[] Colours =
    {
        Color.FromBytes(229, 57, 53), Color.FromBytes(251, 140, 0), Color.FromBytes(253, 216, 53), Color.FromBytes(67, 160, 71),
        Color.FromBytes(30, 136, 229), Color.FromBytes(142, 36, 170), Color.FromBytes(240, 236, 226), Color.FromBytes(0, 150, 136),
    };

    private readonly List<Image> _cells = new();
    private Image? _frame;
    private int _rows, _columns;
    private string _feature = "";

    /// <summary>Seconds of game time since the picture began.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Set by a video: the picture fills with the video's progress, from 0 to 1, rather than looping.</summary>
    public float? Progress;

    internal static HouseAdArt Build(Component parent, int rows, int columns)
    {
        var area = UiKit.Element(parent, "AdArt");
        var frame = UiKit.Panel(area, "Frame", Theme.SelectionFrame.WithAlpha(0f));
        frame.raycastTarget = false;
        var art = area.gameObject.AddComponent<HouseAdArt>();
        (art._rows, art._columns, art._frame) = (rows, columns, frame);
        for (int i = 0; i < rows * columns; i++)
        {
            var cell = UiKit.Panel(area, "Cell" + i, Theme.CellFrame);
            cell.raycastTarget = false;
            art._cells.Add(cell);
        }
        return art;
    }

    internal void Restart(HouseAdCreative creative)
    {
        _feature = creative.Feature;
        Elapsed = 0f;
        Progress = null;
        Paint();
    }

    protected override void Update()
    {
        Elapsed += world.Time.deltaTime;
        Paint();
    }

    private void Paint()
    {
        var area = GetComponent<RectTransform>();
        if (area is null || _cells.Count == 0) return;
        var size = area.rect.size;
        int count = _cells.Count;
        int step = (int)(Elapsed / StepSeconds);
        int cycle = count + 4;
        // A looping picture starts a third filled, so it never opens on an empty board.
        int filled = Progress is { } progress ? (int)MathF.Round(progress * count) : (step + count / 3) % cycle;
        // The levels ad shows a board that grows a row and a column each round.
        bool grows = _feature == "Levels" && _rows > 1;
        int shownColumns = grows ? Math.Min(_columns, 2 + step / cycle % Math.Max(1, _columns - 1)) : _columns;
        int shownRows = grows ? Math.Min(_rows, Math.Max(1, shownColumns * _rows / _columns)) : _rows;
        float side = MathF.Min(size.X / shownColumns, size.Y / shownRows);
        float gap = MathF.Max(1f, side * 0.08f);
        var origin = new Vector2((size.X - side * shownColumns) / 2f, (size.Y - side * shownRows) / 2f);
        int shade = _feature == "Palettes" ? step / cycle : 0;
        for (int i = 0; i < count; i++)
        {
            int row = i / _columns, column = i % _columns;
            var cell = _cells[i];
            bool inBoard = row < shownRows && column < shownColumns;
            cell.gameObject.SetActive(inBoard);
            if (!inBoard) continue;
            int order = row * shownColumns + column;
            cell.rectTransform.Place(Vector2.Zero, origin + new Vector2(column * side + gap / 2f, row * side + gap / 2f), new Vector2(side - gap, side - gap));
            cell.color = order < filled ? Colours[(order * 3 + row + shade) % Colours.Length] : Theme.CellFrame;
        }
        // The gallery ad frames the picture once it is finished.
        if (_frame is not null)
        {
            bool framed = _feature == "Gallery" && filled >= shownRows * shownColumns;
            _frame.rectTransform.Place(Vector2.Zero, origin - new Vector2(gap), new Vector2(side * shownColumns + 2f * gap, side * shownRows + 2f * gap));
            _frame.color = Theme.SelectionFrame.WithAlpha(framed ? 1f : 0f);
        }
    }
}
