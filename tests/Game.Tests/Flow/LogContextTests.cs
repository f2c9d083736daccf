using Tessera.Engine.Diagnostics;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Flow;

/// <summary>Lines whose text alone says little ("0") carry beside it what they are about; the text itself stays as it is.</summary>
public class LogContextTests
{
    [Fact]
    public void TheTerseLinesOfAGameSayWhatTheyAreAbout()
    {
        using var host = GameHost.BootToGame();
        var hand = host.Get<AvailableTilesMgr>();
        var player = new Player(host);

        var level = Assert.Single(host.Log.Lines, l => l.Text == "0");
        Assert.Equal("the level on the new-game slider: Easy", level.About);

        var beside = player.Neighbour(0, 1);
        host.Log.Clear();
        player.TapCell(beside);
        var unselected = Assert.Single(host.Log.Lines);
        Assert.Equal(("Sorry no tile has been selected to place", $"a tap on the cell at row {beside.Row + 1}, column {beside.Column + 1}"),
            (unselected.Text, unselected.About));

        // Only the game's own tile lies on the board, so the swap's deal cannot aim at a cell.
        player.Swap();
        var noSpot = host.Log.Lines.First(l => l.Text == "No Placable spots on the game board, is Game Over??");
        Assert.Equal("no free cell lies beside a tile the player laid, so the hand gets a tile at random", noSpot.About);
        player.Lay(hand.CurrentlyAvailableBWTilesUI[0], beside);
        var placed = Assert.Single(host.Log.Lines, l => l.Text.StartsWith("Total PlacedTiles", StringComparison.Ordinal));
        Assert.Equal(("Total PlacedTiles: 1", $"tiles laid by the player, of {host.Game!.TotalBoardTiles - 1} cells to fill"), (placed.Text, placed.About));

        host.Log.Clear();
        // What the swap button asks before it lets the player swap.
        Assert.False(hand.isSwapAllowed());
        Assert.Equal(new (string, string?)[]
        {
            ("3 successful moves have to be made before swaping tiles", "the swap is refused"),
            ("2 moves left before activating swap again!", null),
        }, host.Log.Lines.Select(l => (l.Text, l.About)));
    }

    [Fact]
    public void TheLogFileShowsTheContextBesideTheText()
    {
        var writer = new StringWriter();
        new TextWriterLogSink(writer).Write(new LogLine(LogLevel.Info, "0", 0.1, "the level on the new-game slider: Easy"));
        Assert.Equal("[   0.100] INFO    0 — the level on the new-game slider: Easy" + Environment.NewLine, writer.ToString());
    }
}
