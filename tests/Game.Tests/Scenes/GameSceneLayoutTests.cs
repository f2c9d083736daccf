/*
 * Boots the game headless and inspects the draw commands of a frame rather than any pixels. One
 * theory resizes the window, picks out the backdrop, board panel and cells area by their theme
 * colours, and checks how they nest and in what order they are drawn. A separate fact looks for
 * the current level's name among the drawn texts.
 */
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Game.Core;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Scenes;

public class GameSceneLayoutTests
{
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(900, 700)]
    public void BoardPanelAndCellsAreaAreDrawnInsideTheWindow(int width, int height)
    {
        // A square board: the panel takes the board's shape, and a wide one (as the first level's) is less tall.
        using var host = GameHost.BootToGameOnBoard(5, 5);
        host.World.Screen.Resize(width, height);
        host.Frame();
        var commands = host.Draw().Commands;

        // Assert.Single makes this a check as well as a lookup: it fails unless exactly one filled
        // rectangle has the colour, so no other fill may share these theme colours.
        Rect Fill(Color color) => Assert.Single(commands, c => c.Kind == DrawCommandKind.FillRect && c.Color == color).Destination;
        var screen = new Rect(0, 0, width, height);
        var backdrop = Fill(Theme.Backdrop);
        var board = Fill(Theme.BoardPanel);
        var cells = Fill(Theme.CellsArea);

        // Containment in both directions means equal rectangles, within Inside's tolerance.
        Assert.True(Inside(backdrop, screen) && Inside(screen, backdrop), $"backdrop {backdrop} is not the whole window");
        // At 1280 by 800 the panel must be more than 512 wide and 480 tall.
        Assert.True(board.width > width * 0.4f && board.height > height * 0.6f, $"board area {board} is too small");
        Assert.True(Inside(cells, board), $"cells area {cells} leaves the board area {board}");
        Assert.True(Inside(board, screen), $"board area {board} leaves the window");
        Assert.Contains(commands, c => c.Kind == DrawCommandKind.Text && c.Text == "Tessera");

        // The board canvas lies below the heads-up canvas: the backdrop comes first, the title after it.
        int backdropAt = commands.ToList().FindIndex(c => c.Color == Theme.Backdrop);
        // A missing title gives -1, which fails the comparison below, since the backdrop was
        // already found above.
        int titleAt = commands.ToList().FindIndex(c => c.Text == "Tessera");
        Assert.True(backdropAt < titleAt);

        Assert.Same(host.Get<GameBoardMgr>().GameBoardPanel!.gameObject, host.World.Roots
            .Single(r => r.name == "BoardCanvas").GetComponentsInChildren<Tessera.Engine.Ui.GridLayoutGroup>().Single().gameObject);
    }

    /// <summary>
    /// Allows half a pixel on each edge for rounding: against an outer xMin of 0, -0.4 passes and
    /// -0.6 fails.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f &&
        inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    [Fact]
    public void HeadsUpShowsTheCurrentLevelName()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<Tessera.Game.Flow.GameModeConfig>();
        var name = config.DifferentGameModes[config.CurrentGameLevel].text;
        Assert.Contains(host.Draw().Commands, c => c.Kind == DrawCommandKind.Text && c.Text == name);
    }
}
