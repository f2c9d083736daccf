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

    private sealed record Case(
        Tile Centre, Tile? North, Tile? South, Tile? East, Tile? West,
        bool CentreOnBoard, bool Placeable, Direction[] Lit, int IllegalSensors);

    private static Tile Earth(Names bg, Names fg) => new(Types.Earth, bg, fg);

    // Earth's foreground reaches only the middle of its south side, so its other edges show the background.
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["nothing around"] = new(Earth(Names.Red, Names.Blue), null, null, null, null, true, true, [], 0),
        // West side of Water: foreground at the south end, background elsewhere; only the foreground pair differs.
        ["one pair matches, one does not"] = new(new Tile(Types.Water, Names.Red, Names.Blue), null, null, null,
            new Tile(Types.Water, Names.Red, Names.Green), true, true, [], 1),
        ["every pair of a side differs"] = new(Earth(Names.Red, Names.Blue), null, null, null,
            Earth(Names.Orange, Names.Blue), true, false, [Direction.West], 3),
        ["a wild tile fits anything"] = new(Earth(Names.Black, Names.White), Earth(Names.Orange, Names.Green),
            Earth(Names.Orange, Names.Green), Earth(Names.Purple, Names.Green), Earth(Names.Yellow, Names.Green), true, true, [], 0),
        ["anything fits against wild tiles"] = new(Earth(Names.Red, Names.Blue), Earth(Names.Black, Names.White),
            Earth(Names.White, Names.Black), Earth(Names.Black, Names.White), Earth(Names.White, Names.Black), true, true, [], 0),
        // North: its middle differs but its ends match; West matches; East and South differ everywhere.
        ["east and south both fail"] = new(Earth(Names.Red, Names.Blue), Earth(Names.Red, Names.Yellow),
            Earth(Names.Green, Names.Yellow), Earth(Names.Orange, Names.Green), Earth(Names.Red, Names.Purple),
            true, false, [Direction.East, Direction.South], 7),
        ["a tile not on the board ignores contacts"] = new(Earth(Names.Red, Names.Blue), null, null, null,
            Earth(Names.Orange, Names.Blue), false, true, [], 0),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    private static ArtTile Lay(GameHost host, Tile tile, GameBoardTile cell, bool onBoard = true) =>
        BoardFixture.PutTileDirectly(host, BoardFixture.DeckTile(host, tile.Type, tile.Background, tile.Foreground), cell, onBoard: onBoard);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void SidesPassWhenAnySensorMetAMatchAndFailingSidesLightTheirMarkers(string name)
    {
        var c = Cases[name];
        using var host = GameHost.BootToGameOnBoard(3, 3);
        BoardFixture.ClearBoardDirectly(host);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        foreach (var (tile, cell) in new[] { (c.North, m[0, 1]), (c.South, m[2, 1]), (c.East, m[1, 2]), (c.West, m[1, 0]) })
            if (tile is not null) Lay(host, tile, cell);
        var centre = Lay(host, c.Centre, m[1, 1], c.CentreOnBoard);
        host.PhysicsStep();

        Assert.Equal(c.Placeable, centre.IsTilePlaceable());
        Assert.Equal(c.Lit, BoardFixture.LitSides(centre));
        // A failing side lights every one of its markers.
        Assert.All(centre.__myTileEdgeColorMatchCheckers.Where(s => c.Lit.Contains(s.CurDirOrientation)), s => Assert.True(BoardFixture.IsLit(s)));
        Assert.Equal(c.IllegalSensors, centre.__myTileEdgeColorMatchCheckers.Count(s => !s.IsLegalToPlaceTileEdge()));
        if (!c.CentreOnBoard) Assert.All(centre.__myTileEdgeColorMatchCheckers, s => Assert.Null(s.OtherTileEdgeColorMatchChecker));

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
        Lay(host, Earth(Names.Orange, Names.Blue), m[1, 0]);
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
        var centre = Lay(host, Earth(Names.Red, Names.Blue), m[1, 1]);
        var west = centre.__myTileEdgeColorMatchCheckers.Where(s => s.CurDirOrientation == Direction.West).ToList();

        ArtTile Neighbour(Tile tile)
        {
            var laid = Lay(host, tile, m[1, 0]);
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
        var centre = Lay(host, Earth(Names.Red, Names.Blue), m[1, 1]);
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
        var centre = Lay(host, Earth(Names.Red, Names.Blue), m[1, 1]);
        host.PhysicsStep();
        Assert.False(centre.IsShapeAMatch());

        var water = Lay(host, new Tile(Types.Water, Names.Red, Names.Blue), m[1, 0]);
        host.PhysicsStep();
        Assert.False(centre.IsShapeAMatch());

        // A different colour does not matter to the shape.
        Lay(host, Earth(Names.Green, Names.Yellow), m[0, 1]);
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
        var tile = Lay(host, Earth(Names.Red, Names.Blue), m[1, 1]);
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
