/*
 * Checks the probe that looks at the cells around an empty cell and answers the colour a tile
 * placed there should best carry. The probe has one strip per side; a strip collects the edge
 * colours of the sensors it touches during physics steps, and GetThePlaceableColor picks the most
 * common one over the four strips. The first tests fill the strips by hand and so check the choice
 * alone. The later ones lay real tiles on a 3 × 3 board, move the probe and step physics, because
 * contacts arise only in a step.
 */
using System.Numerics;
using Tessera.Engine.Mathematics;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Direction = Tessera.Game.Core.TileEdgeColorMatchChecker.Directions;
using Names = Tessera.Game.Core.ConfigMgr.ColorNames;
using Types = Tessera.Game.Core.TileData.TileTypes;

namespace Tessera.Game.Tests.Core;

public class ColourProbeTests
{
    /// <summary>
    /// Fixed colours for the letters in the test data, so that a case like "RRB" reads as the order
    /// in which a strip met them.
    /// </summary>
    private static readonly Dictionary<char, Color> Letters = new()
    {
        ['R'] = new Color(1f, 0f, 0f), ['B'] = new Color(0f, 0f, 1f), ['G'] = new Color(0f, 1f, 0f),
    };

    private static NeighboursColorChecker Probe(GameHost host) => host.Game!.NeighbouringColorsChecker!.GetComponent<NeighboursColorChecker>()!;

    private static NeighbourEdgeColorChecker Strip(NeighboursColorChecker probe, Direction side) => side switch
    {
        Direction.North => probe.NorthChecker!, Direction.South => probe.SouthChecker!,
        Direction.East => probe.EastChecker!, _ => probe.WestChecker!,
    };

    /// <summary>Fits the probe to a cell as a tile is fitted, and clears what it collected before.</summary>
    private static NeighboursColorChecker ProbeOn(GameHost host, GameBoardTile cell)
    {
        var probe = Probe(host);
        float size = host.Get<GameBoardMgr>().GetBoardTileSize();
        probe.transform.localScale = new Vector3(size, size, 1f);
        probe.transform.position = cell.GetWorldPosition();
        // The reset follows the move, and no physics step runs in between, so collecting starts
        // afresh at the new cell with the caller's next step.
        probe.ResetAll();
        return probe;
    }

    [Theory]
    [InlineData("RB", "B", "", "R", 'R')]    // two each: red appeared first
    [InlineData("B", "", "RRB", "", 'B')]    // two each: blue appeared first
    [InlineData("R", "BB", "", "", 'B')]     // most members wins over first appearance
    [InlineData("", "", "", "G", 'G')]
    [InlineData("G", "R", "B", "RG", 'G')]   // a three-way tie goes to the first met, north first
    [InlineData("", "", "", "", null)]       // nothing collected
    public void MostCommonColourWinsWithTiesToTheFirstMetInNorthSouthEastWestOrder(string north, string south, string east, string west, char? expected)
    {
        using var host = GameHost.BootToGame();
        var probe = Probe(host);
        probe.ResetAll();
        // The colours go straight into the strips without a physics step. For north "B" and east
        // "RRB" the count is two each, and blue wins because north is read before east.
        foreach (var (side, letters) in new[] { (Direction.North, north), (Direction.South, south), (Direction.East, east), (Direction.West, west) })
            Strip(probe, side).CollidedColors.AddRange(letters.Select(l => Letters[l]));

        Assert.Equal(expected is { } l ? Letters[l] : null, probe.GetThePlaceableColor());
    }

    [Fact]
    public void ColoursGroupOnlyWhenExactlyEqual()
    {
        using var host = GameHost.BootToGame();
        var probe = Probe(host);
        probe.ResetAll();
        var red = new Color(0.5f, 0.25f, 0.25f);
        // The next float above 0.5 is only about 6e-8 away. Were the two reds grouped, the group
        // of three would answer its first member, red; kept apart, nextRed wins by two to one.
        var nextRed = red with { r = MathF.BitIncrement(red.r) };
        Assert.True(ColorEquality.AreEqual(red, nextRed)); // the same colour to the edge rule, yet two groups here
        probe.NorthChecker!.CollidedColors.Add(red);
        probe.EastChecker!.CollidedColors.AddRange(new[] { nextRed, nextRed });
        Assert.Equal(nextRed, probe.GetThePlaceableColor());
    }

    [Fact]
    public void OnAnEmptyCellTheProbeCollectsExactlyTheFacingSensorsOfTheFourNeighbours()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        BoardFixture.ClearBoardDirectly(host);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        var colours = Enum.GetValues<Names>().Take(8).ToArray();
        var elements = new[] { Types.Earth, Types.Air, Types.Fire, Types.Water };

        // Every cell but the centre carries a tile of its own colours, turned its own way.
        var tiles = new Dictionary<(int, int), ArtTile>();
        int k = 0;
        for (int r = 0; r < 3; r++)
        for (int c = 0; c < 3; c++, k++)
        {
            // The counter k also advances for the skipped centre, so a tile's look follows from
            // its cell: [1,2] has k = 5 and gets Air, colours 5 and 0, and one quarter turn. The
            // offset of 3 keeps a tile's two colours different.
            if (r == 1 && c == 1) continue;
            var deckTile = BoardFixture.DeckTile(host, elements[k % 4], colours[k % 8], colours[(k + 3) % 8]);
            tiles[(r, c)] = BoardFixture.PutTileDirectly(host, deckTile, m[r, c], quarterTurns: k % 4);
        }
        host.PhysicsStep();
        var probe = ProbeOn(host, m[1, 1]);
        host.PhysicsStep();

        var neighbours = new[] { (Direction.North, (0, 1)), (Direction.South, (2, 1)), (Direction.East, (1, 2)), (Direction.West, (1, 0)) };
        foreach (var (side, cell) in neighbours)
        {
            var neighbour = tiles[cell];
            // The tiles are turned, so the side is worked out from where a sensor lies around its
            // cell. The northern neighbour faces the probe with its south side, hence the
            // opposite.
            var facing = neighbour.__myTileEdgeColorMatchCheckers
                .Where(s => BoardFixture.WorldSide(s, m[cell.Item1, cell.Item2].GetWorldPosition()) == BoardFixture.Opposite(side)).ToList();
            Assert.Equal(3, facing.Count);
            var strip = Strip(probe, side);
            Assert.Equal(facing.ToHashSet(), strip.PreviousTileEdgeColorMatchChecker.ToHashSet());
            // The set comparison above would hide a sensor recorded twice; the count rules that
            // out.
            Assert.Equal(3, strip.PreviousTileEdgeColorMatchChecker.Count);
            // The colours must come out one per recorded sensor and in the same order, since ties
            // are settled by first appearance.
            Assert.Equal(strip.PreviousTileEdgeColorMatchChecker.Select(s => s.EdgeColor), strip.GetNeighbourEdgeColors());
        }
        // The strips reach nothing of the diagonal cells.
        var diagonal = new[] { (0, 0), (0, 2), (2, 0), (2, 2) }.SelectMany(c => tiles[c].__myTileEdgeColorMatchCheckers).ToHashSet();
        Assert.DoesNotContain(neighbours, n => Strip(probe, n.Item1).PreviousTileEdgeColorMatchChecker.Any(diagonal.Contains));
        Assert.NotNull(probe.GetThePlaceableColor());
    }

    [Fact]
    public void ASensorCountsOnceHoweverLongOrOftenItLiesUnderAStrip()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        BoardFixture.ClearBoardDirectly(host);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        BoardFixture.PutTileDirectly(host, BoardFixture.DeckTile(host, Types.Earth, Names.Red, Names.Blue), m[0, 1]);
        var probe = ProbeOn(host, m[1, 1]);
        host.PhysicsStep();
        host.PhysicsStep();
        // One entry for each of the three facing sensors, although two steps have run over them.
        Assert.Equal(3, probe.NorthChecker!.CollidedColors.Count);

        // Away and back without a reset: the same sensors are not counted again.
        probe.transform.position = GameMgr.ProbeParkingPosition;
        // The step at the parking place ends the contacts. Without it physics would never see the
        // probe leave, and coming back would prove nothing.
        host.PhysicsStep();
        probe.transform.position = m[1, 1].GetWorldPosition();
        host.PhysicsStep();
        Assert.Equal(3, probe.NorthChecker.CollidedColors.Count);
        Assert.Empty(probe.SouthChecker!.CollidedColors);
        // An Earth tile's south side shows the foreground only in its middle, so the strip holds
        // two reds and one blue.
        Assert.Equal(BoardFixture.PaletteColor(host, Names.Red), probe.GetThePlaceableColor());

        // After a reset they are met afresh.
        probe.ResetAll();
        // The reset happens while the probe still lies on the cell; leaving and returning then has
        // to bring exactly three entries, neither none nor six.
        probe.transform.position = GameMgr.ProbeParkingPosition;
        host.PhysicsStep();
        probe.transform.position = m[1, 1].GetWorldPosition();
        host.PhysicsStep();
        Assert.Equal(3, probe.NorthChecker.CollidedColors.Count);
    }
}
