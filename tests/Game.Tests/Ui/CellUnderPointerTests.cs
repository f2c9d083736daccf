using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Ui;

/// <summary>
/// The preview follows the cell under a pointer that stays still while the board moves under it: the cells'
/// rectangles are kept between layouts, and a change in the same frame must still be seen.
/// </summary>
public class CellUnderPointerTests
{
    [Fact]
    public void AfterAWindowResizeThePreviewIsOnTheCellNowUnderTheStillPointer()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var keys = Keys(host);
        var target = player.Neighbour(0, 1);
        // Where the target cell will be once the window is tall (somewhere the preview does not show while it is wide), found by going there and back.
        host.World.Screen.Resize(600, 1000);
        host.Frame();
        var there = Centre(target);
        host.World.Screen.Resize(1920, 700);
        host.Frame();

        player.Turn(host.Get<AvailableTilesMgr>().CurrentlyAvailableNonBWTilesUI[0]);
        host.World.Input.Enqueue(InputEvent.Move(there));
        host.Frame();
        Assert.Null(keys.PreviewCell);

        // The board is resized during this frame's update; the preview is chosen after it in the same frame.
        host.World.Screen.Resize(600, 1000);
        host.Frame();
        Assert.Same(target, keys.PreviewCell);
        Assert.True(keys.HoverPreview!.activeSelf);
        Assert.Equal(target.GetWorldPosition().X, keys.HoverPreview.transform.position.X, 3);
        Assert.Equal(target.GetWorldPosition().Y, keys.HoverPreview.transform.position.Y, 3);
    }

    [Fact]
    public void AfterANewGameOnAnotherBoardThePreviewIsOnTheNewCellUnderThePointer()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        StartLevel(host, 6);
        var there = Centre(new Player(host).Neighbour(0, 1));

        StartLevel(host, 0);
        var oldCells = host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>().ToList();
        // The pointer comes to rest where the next board's cell will be, then the next game is built under it.
        StartLevel(host, 6, pointerAfterTap: there);
        var board = host.Get<GameBoardMgr>();
        Assert.DoesNotContain(board.GameBoardTilesMatrix[0, 0], oldCells);
        var keys = Keys(host);

        // Choosing a hand tile by its number moves no pointer.
        host.World.Input.Enqueue(InputEvent.KeyPress(Key.D1));
        host.Frame();
        host.World.Input.Enqueue(InputEvent.KeyRelease(Key.D1));
        host.Frame();
        Assert.Same(new Player(host).Neighbour(0, 1), keys.PreviewCell);
    }

    private static void StartLevel(GameHost host, int level, Vector2? pointerAfterTap = null)
    {
        var newGame = host.Game!.__newGameScript!;
        newGame.SetSliderToGameLevel(host.Get<GameModeConfig>().CurrentGameLevel);
        newGame.gameObject.SetActive(true);
        newGame.SetSliderToGameLevel(level);
        var firstGame = host.Game;
        host.Tap(newGame.gameObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == "NewGameButton"));
        if (pointerAfterTap is { } at) host.World.Input.Enqueue(InputEvent.Move(at));
        host.StepUntil(() => host.Game is { } game && !ReferenceEquals(game, firstGame));
        host.Frames(3);
        Assert.Equal(level, host.Get<GameModeConfig>().CurrentGameLevel);
    }

    private static DesktopPlayKeys Keys(GameHost host) =>
        host.World.Roots.Single(r => r.name == "DesktopPlayKeys").GetComponent<DesktopPlayKeys>()!;

    private static Vector2 Centre(Component cell) => cell.GetComponent<RectTransform>()!.screenRect.center;
}
