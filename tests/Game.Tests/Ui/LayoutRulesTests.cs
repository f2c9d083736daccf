/*
 * Resizes a running game through a list of window shapes and checks the drawn arrangement of the
 * main menu and of the board. Both tests read screen rectangles after the layout has had two
 * frames, compare them with small tolerances and collect each mismatch as text. The assertion on
 * that list comes last, so one run names every failing window size. The board test also reads the
 * draw commands, which ties the coloured surfaces to the cells' real places.
 */
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Ui;

/// <summary>Rules of the screens' arrangement that hold at every window size, landscape and portrait.</summary>
public class LayoutRulesTests
{
    // Landscape, square (landscape too), portrait, the window's minimum and shapes past the usual ones.
    private static readonly (int Width, int Height)[] Windows =
    {
        (1280, 800), (1920, 1080), (1000, 1000), (800, 560), (2400, 600), (999, 998),
        (800, 1000), (1080, 1920), (800, 1800), (801, 802), (640, 480), (480, 900),
    };

    /// <summary>
    /// Rows are worked out from where the buttons end up, not from the layout's settings. The
    /// widest extent of all buttons serves as the measure, so a short row with a gap at either side
    /// shows up against it.
    /// </summary>
    [Fact]
    public void EveryRowOfTheMainMenuIsFilledSoNoButtonStandsBesideAnEmptyPlace()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var menus = host.Get<MenuMgr>();
        menus.ShowMainMenu();
        // The close button is left out since it belongs to no row, and the links are told apart by
        // their parent's name. The counts asserted below keep the split honest: a new menu button
        // needs the 14 changed.
        var all = menus.MainMenuPanel!.GetComponentsInChildren<Button>().Where(b => b.name != "CloseButton").ToList();
        var links = all.Where(b => b.transform.parent!.gameObject.name == "Links").ToList();
        var buttons = all.Except(links).ToList();
        Assert.Equal(14, buttons.Count);
        Assert.Equal(2, links.Count);
        var problems = new List<string>();
        foreach (var (width, height) in Windows)
        {
            host.World.Screen.Resize(width, height);
            host.Frames(2);
            var rects = buttons.Select(b => b.rectTransform.screenRect).ToList();
            float left = rects.Min(r => r.xMin), right = rects.Max(r => r.xMax);
            var card = menus.MainMenuPanel.transform.children.Single(c => c.gameObject.name == "Card").gameObject.GetComponent<RectTransform>()!.screenRect;
            // Buttons whose top edges round to the same whole number form one row, so tops of
            // 100.1 and 100.3 belong together.
            var rows = rects.GroupBy(r => MathF.Round(r.yMin)).OrderBy(g => g.Key).ToList();
            string at = $"{width}x{height}";
            // A window at least as wide as it is high has two columns: 14 buttons give (14 + 1) /
            // 2 = 7 rows. A higher one has a row per button, 14. So 1000x1000 and 999x998 expect
            // 7, while 801x802 expects 14.
            if (rows.Count != (width >= height ? (buttons.Count + 1) / 2 : buttons.Count)) problems.Add($"{at}: {rows.Count} rows");
            // The links stand in one row below every button, inside the card.
            foreach (var link in links.Select(l => l.rectTransform.screenRect))
                if (link.yMin < rects.Max(r => r.yMax) || link.yMax > card.yMax || link.xMin < card.xMin || link.xMax > card.xMax || link.height < 20f)
                    problems.Add($"{at}: link {link} is not in its row below the buttons in the card {card}");
            foreach (var row in rows)
            {
                var inRow = row.OrderBy(r => r.xMin).ToList();
                // The row reaches both sides of the block, its buttons touch nothing but the spacing between them.
                if (Math.Abs(inRow[0].xMin - left) > 1f || Math.Abs(inRow[^1].xMax - right) > 1f)
                    problems.Add($"{at}: the row at {row.Key} spans {inRow[0].xMin:0}..{inRow[^1].xMax:0} of {left:0}..{right:0}");
                // Starts at the second button, so a row of one passes through. Such a row is still
                // held to the full width by the check of its two ends above.
                for (int i = 1; i < inRow.Count; i++)
                    if (Math.Abs(inRow[i].width - inRow[0].width) > 1f || inRow[i].xMin < inRow[i - 1].xMax)
                        problems.Add($"{at}: buttons {inRow[i - 1]} and {inRow[i]} of one row differ or overlap");
            }
            foreach (var r in rects)
                if (r.xMin < card.xMin || r.xMax > card.xMax || r.yMin < card.yMin || r.yMax > card.yMax || r.height < 20f)
                    problems.Add($"{at}: button {r} leaves its card {card} or is too thin to press");
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    /// <summary>
    /// Varies the board's proportions as well as the window's, because the two together decide
    /// whether the width or the height of the room is what limits the frame.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 9)]
    [InlineData(11, 11)]
    [InlineData(5, 7)]
    public void TheBoardsFrameAndGroundLieAroundTheCellsAloneAndAsLargeAsTheRoomAllows(int boardRows, int boardColumns)
    {
        using var host = GameHost.BootToGameOnBoard(boardRows, boardColumns);
        var board = host.Get<GameBoardMgr>();
        var room = board.GameBoardPanel!.parentRect!;
        var problems = new List<string>();
        foreach (var (width, height) in Windows)
        {
            host.World.Screen.Resize(width, height);
            host.Frames(2);
            var commands = host.Draw().Commands;
            // Finds a surface by its fill colour and demands exactly one such command. Another
            // rectangle filled with the same theme colour would fail here, even if the board
            // itself were laid out correctly.
            Rect Fill(Color color) => Assert.Single(commands, c => c.Kind == DrawCommandKind.FillRect && c.Color == color).Destination;
            var frame = Fill(Theme.BoardPanel);
            var ground = Fill(Theme.CellsArea);
            var cells = board.GameBoardTilesMatrix.Cast<GameBoardTile>().Select(c => c.GetComponent<RectTransform>()!.screenRect).ToList();
            var block = Rect.FromMinMax(cells.Min(r => r.xMin), cells.Min(r => r.yMin), cells.Max(r => r.xMax), cells.Max(r => r.yMax));
            // The border is a layout length while the cells' rectangles are in screen units, so it
            // is multiplied by the canvas scale: a border of 10 at a scale of 1.5 adds 15 on each
            // side.
            float border = GameSceneLayout.BoardBorder * board.GameBoardPanel.canvas!.scaleFactor;
            var around = Rect.FromMinMax(block.xMin - border, block.yMin - border, block.xMax + border, block.yMax + border);
            var space = room.screenRect;
            string at = $"{boardRows}x{boardColumns} board in {width}x{height}";
            if (!Same(ground, block)) problems.Add($"{at}: the cells' ground {ground} is not the cells {block}");
            if (!Same(frame, around)) problems.Add($"{at}: the frame {frame} is not the cells and their border {around}");
            // As large as the room allows: it meets the room's sides in one direction, and never leaves it.
            bool fillsWidth = Math.Abs(frame.width - space.width) <= 1f, fillsHeight = Math.Abs(frame.height - space.height) <= 1f;
            // Meeting the room in one direction is enough. A frame of 600x600 in a room of
            // 1000x600 passes by its height; one of 500x500 there fails, as it could still grow.
            if (!fillsWidth && !fillsHeight) problems.Add($"{at}: the frame {frame} fills neither side of its room {space}");
            if (frame.xMin < space.xMin - 1f || frame.xMax > space.xMax + 1f || frame.yMin < space.yMin - 1f || frame.yMax > space.yMax + 1f)
                problems.Add($"{at}: the frame {frame} leaves its room {space}");
            if (Math.Abs(frame.center.X - space.center.X) > 1f || Math.Abs(frame.center.Y - space.center.Y) > 1f)
                problems.Add($"{at}: the frame {frame} is not centred in its room {space}");
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    /// <summary>
    /// Compares the four edges, not the size, so a rectangle of the right size that is shifted by
    /// more than 1 fails. The tolerance leaves room for rounding in the layout.
    /// </summary>
    private static bool Same(Rect a, Rect b) =>
        Math.Abs(a.xMin - b.xMin) <= 1f && Math.Abs(a.yMin - b.yMin) <= 1f && Math.Abs(a.xMax - b.xMax) <= 1f && Math.Abs(a.yMax - b.yMax) <= 1f;
}
