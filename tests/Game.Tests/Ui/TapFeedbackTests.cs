/*
 * Boots a 5 by 5 board in a test host and checks what the player sees after tapping it. One test
 * taps a cell where nothing can be laid and follows the shake and the hint from the tap until they
 * end. The other lays two forced wild tiles and follows the rising mark and the points text. Both
 * read the TapFeedback state and the text commands of a drawn frame, so the component and the
 * picture are checked together.
 */
using Tessera.Engine.Drawing;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Ui;

public class TapFeedbackTests
{
    public enum Target { FarCorner, StartCell, NextToTheStart }

    /// <summary>
    /// The corner is tried with and without a selected tile and expects the same hint, so a missing
    /// neighbour outranks a missing selection. The last row gets the selection hint because its
    /// cell is free and touches the start tile.
    /// </summary>
    [Theory]
    [InlineData(Target.FarCorner, false, TapFeedback.NoLaidNeighbourHint)]
    [InlineData(Target.FarCorner, true, TapFeedback.NoLaidNeighbourHint)]
    [InlineData(Target.StartCell, true, TapFeedback.CellTakenHint)]
    [InlineData(Target.NextToTheStart, false, TapFeedback.NoTileSelectedHint)]
    public void ATapThatLaysNothingShakesTheCellAndSaysWhyForAWhile(Target target, bool selected, string hint)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var feedback = host.Get<TapFeedback>();
        var hand = host.Get<AvailableTilesMgr>();
        if (selected) player.Select(hand.HandButtons.First(b => b.gameObject.activeSelf));
        var cell = target switch
        {
            Target.FarCorner => player.Cell(0, 0),
            Target.StartCell => player.StartCell,
            _ => player.Neighbour(0, 1),
        };
        // Counted before the tap, so the later check compares two counts and need not know what a
        // fresh board reports.
        int laid = host.Get<TilePlacementMgr>().GetTotalNumberOfPlacedTiles();

        player.TapCell(cell);
        Assert.Equal(hint, feedback.ShownHint);
        Assert.Same(cell, feedback.HintCell);
        Assert.True(feedback.IsShaking);
        Assert.Contains(host.Draw().Commands, c => c.Kind == DrawCommandKind.Text && c.Text == hint);
        Assert.Equal(laid, host.Get<TilePlacementMgr>().GetTotalNumberOfPlacedTiles());

        // The hint lies beside its cell, not on it, and inside the window.
        var hintRect = feedback.Hint!.screenRect;
        var cellRect = cell.GetComponent<Tessera.Engine.Ui.RectTransform>()!.screenRect;
        Assert.True(hintRect.yMax <= cellRect.yMin + 0.5f || hintRect.yMin >= cellRect.yMax - 0.5f, $"hint {hintRect} lies on cell {cellRect}");
        Assert.True(hintRect.xMin >= 0f && hintRect.xMax <= host.World.Screen.width && hintRect.yMin >= 0f, $"hint {hintRect} leaves the window");

        // The shake ends first and must leave the hint standing. The second run adds a full
        // HintSeconds on top, so by then the hint has outlived its time by ShakeSeconds plus 0.05.
        host.RunFor(TapFeedback.ShakeSeconds + 0.05f);
        Assert.False(feedback.IsShaking);
        Assert.Equal(hint, feedback.ShownHint);
        host.RunFor(TapFeedback.HintSeconds);
        Assert.Null(feedback.ShownHint);
        Assert.DoesNotContain(host.Draw().Commands, c => c.Kind == DrawCommandKind.Text && c.Text == hint);
    }

    [Fact]
    public void AShapeMatchRaisesAPlusOneFromItsCellAndThePointsBesideTheBoardCountIt()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var feedback = host.Get<TapFeedback>();
        Assert.Contains(host.Draw().Commands, c => c.Text == "0 points");

        // A wild tile of the start tile's element fits and matches its shape.
        var cell = player.Neighbour(0, 1);
        player.Lay(BoardFixture.ForceWildTileIntoHand(host, sameElementAsStart: true), cell);
        Assert.Equal(1, host.Game!.Points);
        var mark = Assert.Single(feedback.RisingMarks);
        Assert.Same(cell, mark.Cell);
        var draw = host.Draw().Commands;
        Assert.Contains(draw, c => c.Text == TapFeedback.PlusOneText);
        Assert.Contains(draw, c => c.Text == "1 point");

        host.RunFor(TapFeedback.RiseSeconds);
        Assert.Empty(feedback.RisingMarks);
        Assert.DoesNotContain(host.Draw().Commands, c => c.Text == TapFeedback.PlusOneText);

        // A placement that is no shape match raises nothing; the points stay as they were.
        var other = player.Neighbour(0, -1);
        // Laid on the opposite side of the start tile, so the first wild tile is not its direct
        // neighbour.
        player.Lay(BoardFixture.ForceWildTileIntoHand(host, sameElementAsStart: false), other);
        Assert.Empty(feedback.RisingMarks);
        Assert.Contains(host.Draw().Commands, c => c.Text == "1 point");
    }
}
