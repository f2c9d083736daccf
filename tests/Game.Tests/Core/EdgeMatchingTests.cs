using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Game.Core;
using Tessera.Game.Tests.Hosting;
using Direction = Tessera.Game.Core.TileEdgeColorMatchChecker.Directions;
using Names = Tessera.Game.Core.ConfigMgr.ColorNames;
using Types = Tessera.Game.Core.TileData.TileTypes;

namespace Tessera.Game.Tests.Core;

public class EdgeMatchingTests
{
    private sealed record Tile(Types Type, Names Background, Names Foreground);

    /// <summary>
    /// A tile laid on a cell of a 3 × 3 board with tiles around it, given by their offset (rows, columns) from it,
    /// and what its sensors make of them.
    /// </summary>
    private sealed record Case(
        Tile Centre, (int Row, int Column) At, (int Rows, int Columns, Tile Tile)[] Around,
        bool CentreOnBoard, bool Placeable, Direction[] Lit, int IllegalSensors);

    private static Tile Earth(Names bg, Names fg) => new(Types.Earth, bg, fg);

    private static readonly (int Rows, int Columns) Middle = (1, 1);

    private static (int Rows, int Columns) Towards(Direction side) => side switch
    {
        Direction.North => (-1, 0),
        Direction.South => (1, 0),
        Direction.East => (0, 1),
        _ => (0, -1),
    };

    private static (int, int, Tile) On(Direction side, Tile tile) => (Towards(side).Rows, Towards(side).Columns, tile);

    private static Direction[] Sides => Enum.GetValues<Direction>();

    // Earth's foreground reaches only the middle of its south side, so its other edges show the background. The
    // centre is red with a blue foot: red faces every neighbour at least at both ends of each side.
    private static readonly Tile Centre = Earth(Names.Red, Names.Blue);
    private static readonly Tile Matching = Earth(Names.Red, Names.Green);
    private static readonly Tile Clashing = Earth(Names.Orange, Names.Green);
    private static readonly Tile WildCentre = Earth(Names.Black, Names.White);
    private static readonly Tile WildNeighbour = Earth(Names.White, Names.Black);

    /// <summary>Facing sensors that meet a different colour next to a red tile: the middle ones of north (green foot) and south (blue foot).</summary>
    private static int OddMiddles(Direction side) => side is Direction.North or Direction.South ? 1 : 0;

    private static readonly Dictionary<string, Case> Cases = BuildCases();

    private static Dictionary<string, Case> BuildCases()
    {
        var cases = new Dictionary<string, Case>
        {
            ["nothing around"] = new(Centre, Middle, [], true, true, [], 0),
            // West side of Water: foreground at the south end, background elsewhere; only the foreground pair differs.
            ["one pair matches, one does not"] = new(new Tile(Types.Water, Names.Red, Names.Blue), Middle,
                [On(Direction.West, new Tile(Types.Water, Names.Red, Names.Green))], true, true, [], 1),
            ["a wild tile fits anything"] = new(WildCentre, Middle,
                [On(Direction.North, Earth(Names.Orange, Names.Green)), On(Direction.South, Earth(Names.Orange, Names.Green)),
                 On(Direction.East, Earth(Names.Purple, Names.Green)), On(Direction.West, Earth(Names.Yellow, Names.Green))], true, true, [], 0),
            ["anything fits against wild tiles"] = new(Centre, Middle,
                [On(Direction.North, WildCentre), On(Direction.South, WildNeighbour), On(Direction.East, WildCentre), On(Direction.West, WildNeighbour)],
                true, true, [], 0),
            // North: its middle differs but its ends match; West matches; East and South differ everywhere.
            ["east and south both fail"] = new(Centre, Middle,
                [On(Direction.North, Earth(Names.Red, Names.Yellow)), On(Direction.South, Earth(Names.Green, Names.Yellow)),
                 On(Direction.East, Earth(Names.Orange, Names.Green)), On(Direction.West, Earth(Names.Red, Names.Purple))],
                true, false, [Direction.East, Direction.South], 7),
            ["a tile not on the board ignores contacts"] = new(Centre, Middle, [On(Direction.West, Clashing)], false, true, [], 0),
        };
        var diagonals = new[] { (-1, -1, Clashing), (-1, 1, Clashing), (1, -1, Clashing), (1, 1, Clashing) };
        foreach (var side in Sides)
        {
            cases[$"{side}: match"] = new(Centre, Middle, [On(side, Matching)], true, true, [], OddMiddles(side));
            cases[$"{side}: mismatch"] = new(Centre, Middle, [On(side, Clashing)], true, false, [side], 3);
            cases[$"{side}: wild tile laid against a mismatch"] = new(WildCentre, Middle, [On(side, Clashing)], true, true, [], 0);
            cases[$"{side}: wild neighbour"] = new(Centre, Middle, [On(side, WildNeighbour)], true, true, [], 0);
            // The empty side's sensors meet nothing; clashing tiles on the diagonals are no neighbours.
            var others = Sides.Where(s => s != side).ToList();
            cases[$"{side}: empty neighbour"] = new(Centre, Middle, [.. others.Select(s => On(s, Matching)), .. diagonals],
                true, true, [], others.Sum(OddMiddles));
            // On the board's edge that side faces no cell at all; a clash on the opposite side still counts.
            var edge = (1 + Towards(side).Rows, 1 + Towards(side).Columns);
            var inBoard = others.Where(s => s != BoardFixture.Opposite(side)).ToList();
            cases[$"{side}: board edge"] = new(Centre, edge, [.. inBoard.Select(s => On(s, Matching)), On(BoardFixture.Opposite(side), Clashing)],
                true, false, [BoardFixture.Opposite(side)], inBoard.Sum(OddMiddles) + 3);
        }
        // A corner cell has two neighbours: both fit, or one clashes and only its side lights.
        foreach (var (row, column) in new[] { (0, 0), (0, 2), (2, 0), (2, 2) })
        {
            var vertical = row == 0 ? Direction.South : Direction.North;
            var horizontal = column == 0 ? Direction.East : Direction.West;
            cases[$"corner [{row},{column}]: both fit"] = new(Centre, (row, column), [On(vertical, Matching), On(horizontal, Matching)],
                true, true, [], OddMiddles(vertical));
            cases[$"corner [{row},{column}]: one clashes"] = new(Centre, (row, column), [On(vertical, Matching), On(horizontal, Clashing)],
                true, false, [horizontal], OddMiddles(vertical) + 3);
        }
        return cases;
    }

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    private static ArtTile Put(GameHost host, Tile tile, GameBoardTile cell, bool onBoard = true) =>
        BoardFixture.PutTileDirectly(host, BoardFixture.DeckTile(host, tile.Type, tile.Background, tile.Foreground), cell, onBoard: onBoard);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void SidesPassWhenAnySensorMetAMatchAndFailingSidesLightTheirMarkers(string name)
    {
        var c = Cases[name];
        using var host = GameHost.BootToGameOnBoard(3, 3);
        BoardFixture.ClearBoardDirectly(host);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        foreach (var (rows, columns, tile) in c.Around) Put(host, tile, m[c.At.Row + rows, c.At.Column + columns]);
        var centre = Put(host, c.Centre, m[c.At.Row, c.At.Column], c.CentreOnBoard);
        host.PhysicsStep();

        Assert.Equal(c.Placeable, centre.IsTilePlaceable());
        Assert.Equal(c.Lit, BoardFixture.LitSides(centre));
        // A failing side lights every one of its markers.
        Assert.All(centre.__myTileEdgeColorMatchCheckers.Where(s => c.Lit.Contains(s.CurDirOrientation)), s => Assert.True(BoardFixture.IsLit(s)));
        Assert.Equal(c.IllegalSensors, centre.__myTileEdgeColorMatchCheckers.Count(s => !s.IsLegalToPlaceTileEdge()));
        // Sensors meet exactly the sides that have a neighbour: never a diagonal, an empty cell or the board's edge.
        var neighboured = c.Around.Where(a => Math.Abs(a.Rows) + Math.Abs(a.Columns) == 1)
            .Select(a => Sides.Single(s => Towards(s) == (a.Rows, a.Columns))).ToHashSet();
        foreach (var sensor in centre.__myTileEdgeColorMatchCheckers)
            Assert.Equal(c.CentreOnBoard && neighboured.Contains(sensor.CurDirOrientation), sensor.OtherTileEdgeColorMatchChecker is not null);

        // Asking again changes nothing; resetting makes every sensor legal with no contact.
        Assert.Equal(c.Placeable, centre.IsTilePlaceable());
        centre.ResetTriggers();
        Assert.All(centre.__myTileEdgeColorMatchCheckers, s => Assert.True(s.IsLegalToPlace && s.OtherTileEdgeColorMatchChecker is null));
        Assert.True(centre.IsTilePlaceable());
    }

    [Fact]
    public void CloneDeckTilesJudgeTheCellButNeverLightAMarker()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        BoardFixture.ClearBoardDirectly(host);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        Put(host, Earth(Names.Orange, Names.Blue), m[1, 0]);
        var cloneDeck = host.Game!.BiasedTileDeckClone!;
        cloneDeck.transform.position = m[1, 1].GetWorldPosition(); // the clones are fitted to the cells already
        host.PhysicsStep();

        var orange = BoardFixture.PaletteColor(host, Names.Orange);
        var clones = cloneDeck.transform.children.Select(t => t.gameObject.GetComponent<ArtTile>()!).ToList();
        foreach (var clone in clones)
        {
            // The only neighbour shows orange all along its east side.
            bool expected = clone.__myTileEdgeColorMatchCheckers.Any(s => s.CurDirOrientation == Direction.West && s.EdgeColor == orange);
            Assert.Equal(expected, clone.IsTilePlaceable());
            Assert.Empty(BoardFixture.LitSides(clone));
        }
        // Orange backgrounds of all four elements, and orange foregrounds reaching the west side (Air, Water).
        Assert.Equal(4 * 7 + 2 * 7, clones.Count(t => t.IsTilePlaceable()));
    }

    [Fact]
    public void TheFirstContactDecidesUntilAMatchingOneArrives()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        BoardFixture.ClearBoardDirectly(host);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        var centre = Put(host, Earth(Names.Red, Names.Blue), m[1, 1]);
        var west = centre.__myTileEdgeColorMatchCheckers.Where(s => s.CurDirOrientation == Direction.West).ToList();

        ArtTile Neighbour(Tile tile)
        {
            var laid = Put(host, tile, m[1, 0]);
            host.PhysicsStep();
            return laid;
        }
        void Remove(ArtTile tile)
        {
            GameObject.DestroyImmediate(tile.gameObject);
            host.PhysicsStep();
        }
        void ContactsAre(ArtTile tile) =>
            Assert.All(west, s => Assert.Same(tile, s.OtherTileEdgeColorMatchChecker!.ThisArtTileScript));

        var orange = Neighbour(Earth(Names.Orange, Names.Blue));
        Assert.All(west, s => Assert.False(s.IsLegalToPlace));
        ContactsAre(orange);

        Remove(orange);
        var red = Neighbour(Earth(Names.Red, Names.Green));
        Assert.All(west, s => Assert.True(s.IsLegalToPlace));
        ContactsAre(red);

        // Once legal, a non-matching contact is recorded but changes nothing.
        Remove(red);
        var purple = Neighbour(Earth(Names.Purple, Names.Green));
        Assert.All(west, s => Assert.True(s.IsLegalToPlace));
        ContactsAre(purple);
        Assert.True(centre.IsTilePlaceable());
        Assert.Empty(BoardFixture.LitSides(centre));
    }

    [Fact]
    public void MeetingATriggerThatIsNoSensorLeavesTheSensorIllegalWithNoContact()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        BoardFixture.ClearBoardDirectly(host);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        var centre = Put(host, Earth(Names.Red, Names.Blue), m[1, 1]);
        var probe = host.Game!.NeighbouringColorsChecker!;
        float size = host.Get<GameBoardMgr>().GetBoardTileSize();
        probe.transform.localScale = new Vector3(size, size, 1f);
        probe.transform.position = m[1, 0].GetWorldPosition();
        host.PhysicsStep();

        var west = centre.__myTileEdgeColorMatchCheckers.Where(s => s.CurDirOrientation == Direction.West).ToList();
        Assert.All(west, s => Assert.False(s.IsLegalToPlace || s.OtherTileEdgeColorMatchChecker is not null));
        Assert.False(centre.IsTilePlaceable());
        Assert.Equal([Direction.West], BoardFixture.LitSides(centre));
    }

    [Fact]
    public void ShapeMatchesWhenAContactBelongsToATileOfTheSameElement()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        BoardFixture.ClearBoardDirectly(host);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        var centre = Put(host, Earth(Names.Red, Names.Blue), m[1, 1]);
        host.PhysicsStep();
        Assert.False(centre.IsShapeAMatch());

        var water = Put(host, new Tile(Types.Water, Names.Red, Names.Blue), m[1, 0]);
        host.PhysicsStep();
        Assert.False(centre.IsShapeAMatch());

        // A different colour does not matter to the shape.
        Put(host, Earth(Names.Green, Names.Yellow), m[0, 1]);
        host.PhysicsStep();
        Assert.True(centre.IsShapeAMatch());
        Assert.False(water.IsShapeAMatch()); // the water tile's contacts are the centre's Earth sensors only
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RecolouringTakesEachColourByNameAndKeepsColoursThePaletteLacks(bool paletteHasBlue)
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        BoardFixture.ClearBoardDirectly(host);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        var tile = Put(host, Earth(Names.Red, Names.Blue), m[1, 1]);
        var red = BoardFixture.PaletteColor(host, Names.Red);
        var blue = BoardFixture.PaletteColor(host, Names.Blue);
        var firstBlue = new Color(0.1f, 0.2f, 0.9f);
        var laterBlue = new Color(0.2f, 0.3f, 0.8f);
        var green = new Color(0f, 1f, 0f);

        var palette = new List<ColorAndName> { new(green, Names.Green) };
        if (paletteHasBlue) palette.InsertRange(0, new[] { new ColorAndName(firstBlue, Names.Blue), new ColorAndName(green, Names.Green), new ColorAndName(laterBlue, Names.Blue) });
        host.Get<ConfigMgr>().CurrentColorPallet = palette;
        tile.UpdateTileColors();

        var expectedForeground = paletteHasBlue ? laterBlue : blue;
        Assert.Equal((red, expectedForeground), (tile.TileInfo.Background.Color, tile.TileInfo.Foreground.Color));
        Assert.Equal((Names.Red, Names.Blue), (tile.TileInfo.Background.ColorName, tile.TileInfo.Foreground.ColorName));
        Assert.Equal((red, expectedForeground), (tile.__backgroundSpriteRenderer!.color, tile.__foregroundSpriteRenderer!.color));
        foreach (var sensor in tile.__myTileEdgeColorMatchCheckers)
            Assert.Equal(sensor.transform.parent == tile.__foregroundSpriteRenderer.transform ? expectedForeground : red, sensor.EdgeColor);
    }
}
