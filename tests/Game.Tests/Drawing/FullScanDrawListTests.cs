/*
 * Steps games of the booted host to chosen moments and compares the commands the engine draws with
 * those FullScanReference builds from the same world. Each test boots its own host and drives it
 * through Player or BoardFixture. It then calls AssertFullScan with a label naming the moment, so
 * that a failure tells which state went wrong. Since the engine keeps data between frames, the
 * checks follow changes such as laying, refusing, undoing, resizing and the end-of-game animation.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Engine.Tests.Drawing;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Drawing;

/// <summary>
/// The real game's frames against a plain scan of every renderer: the engine keeps its renderers in drawing
/// order and each sprite's screen picture between frames, and none of that may change what is drawn.
/// </summary>
public class FullScanDrawListTests
{
    [Fact]
    public void PlayingOnTheBootedBoardDrawsWhatAFullScanGives()
    {
        using var host = GameHost.BootToGame();
        var player = new Player(host);
        AssertFullScan(host, "booted");

        var cell = player.Neighbour(0, 1);
        player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        AssertFullScan(host, "a tile laid");

        // A tile that does not fit lies on its cell for a moment, its failing sides' markers lit and moving.
        var other = player.Neighbour(0, -1);
        // The tile and its turns are chosen before anything is touched, so the tap below is bound
        // to be refused.
        var (misfit, turns) = Misfit(host, other);
        player.TurnTo(misfit, turns);
        player.TapCell(other);
        host.StepUntil(() => host.World.FindAll<TileEdgeColorMatchChecker>().Any(BoardFixture.IsLit), maxFrames: 30);
        // The compare comes before the step, so the first frame with a lit marker is checked too,
        // then the three after it.
        for (int i = 0; i < 4; i++)
        {
            AssertFullScan(host, $"a refused tile on its cell, frame {i}");
            host.Frame();
        }
        player.Settle();
        AssertFullScan(host, "the refused tile gone");

        player.Undo();
        AssertFullScan(host, "the laid tile undone");
    }

    [Fact]
    public void TheLargestBoardFullDrawsWhatAFullScanGivesThroughResizes()
    {
        using var host = GameHost.BootToGameOnBoard(11, 11);
        var player = new Player(host);
        var deck = BoardFixture.Deck(host);
        int k = 0;
        // The index uses k before the increment and the turns use it after: the first cell gets
        // deck[0] with 1 quarter turn, the second deck[37 % Count] with 2, the fourth deck[111 %
        // Count] with 0. Tiles and turns thus vary across the board.
        foreach (var cell in player.CellsOutwardFromTheStart()) BoardFixture.PutTileDirectly(host, deck[k++ * 37 % deck.Count], cell, quarterTurns: k % 4);
        host.Frames(3);
        Assert.All(host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>(), c => Assert.True(c.isATilePlacedAtThisPosition));
        AssertFullScan(host, "full board");
        // Nothing is changed before this second check, so it covers a frame that can rely wholly
        // on what was kept.
        host.Frame();
        AssertFullScan(host, "full board, the frame after");

        host.World.Screen.Resize(700, 1100);
        host.Frames(2);
        AssertFullScan(host, "portrait");
        host.World.Screen.Resize(1280, 800);
        host.Frames(2);
        AssertFullScan(host, "landscape again");
    }

    [Fact]
    public void TheGameOverGlowDrawsWhatAFullScanGives()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var player = new Player(host);
        var game = host.Game!;
        var cells = player.CellsOutwardFromTheStart().ToList();
        foreach (var cell in cells.SkipLast(1)) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        AssertFullScan(host, "one cell left");
        player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cells[^1]), cells[^1]);
        Assert.True(game.GameIsOver);

        Assert.True(Camera.MainOf(host.World)!.glowEnabled);
        // The animation hides the board panel and shows it again when it ends.
        for (int frame = 0; !host.Get<GameBoardMgr>().GameBoardPanel!.gameObject.activeSelf; frame++)
        {
            AssertFullScan(host, $"game over, frame {frame}");
            host.Frame();
            Assert.True(frame < 200, "the animation never ended");
        }
        AssertFullScan(host, "after the glow");
    }

    /// <summary>
    /// Returns the first tile and turn, in hand order and then 0 to 3 quarter turns, that
    /// FitReasoner rejects for the cell. A turn is -90 degrees, so 3 turns are tested as -270.
    /// </summary>
    private static (AvailableTile Button, int QuarterTurns) Misfit(GameHost host, GameBoardTile cell)
    {
        foreach (var button in host.Get<AvailableTilesMgr>().CurrentlyAvailableNonBWTilesUI)
        for (int turns = 0; turns < 4; turns++)
            if (!FitReasoner.Fits(button.TilePrefab!.GetComponent<ArtTile>()!, -90f * turns, cell))
                return (button, turns);
        throw new InvalidOperationException("Every tile of the hand fits.");
    }

    private static void AssertFullScan(GameHost host, string label)
    {
        host.World.MakeCurrent();
        var expected = FullScanReference.Frame(host.World);
        var actual = host.Draw().Commands.ToArray();
        // Without a textured quad in the list, two empty lists would count as equal.
        Assert.Contains(actual, c => c.Kind == DrawCommandKind.TexturedQuad);
        // The shared length is compared first so that the first differing command is reported by
        // index; a missing or surplus tail is left to the length check below.
        for (int i = 0; i < Math.Min(expected.Length, actual.Length); i++)
            Assert.True(expected[i] == actual[i], $"{label}: command {i} is {actual[i]}, a full scan gives {expected[i]}");
        Assert.True(expected.Length == actual.Length, $"{label}: {actual.Length} commands, a full scan gives {expected.Length}");
    }
}
