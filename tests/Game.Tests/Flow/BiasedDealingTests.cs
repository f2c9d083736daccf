using Tessera.Engine.Core;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Core;
using Tessera.Game.Tests.Hosting;
using Names = Tessera.Game.Core.ConfigMgr.ColorNames;
using Types = Tessera.Game.Core.TileData.TileTypes;

namespace Tessera.Game.Tests.Flow;

/// <summary>
/// The biased search judged by its result. The fixture cell [1,1] of a 3 × 3 board has a red-edged Earth tile on
/// its west and a blue-edged one on its east: a tile fits unturned only with red on its west side and blue on
/// its east side.
/// </summary>
public class BiasedDealingTests
{
    private sealed record Dealt(GameObject Tile, GameBoardTile Cell, long PhysicsStep);

    [Fact]
    public void PreparedCloneDeckIsFittedToTheCellsAndListedInDeckOrder()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var cloneDeck = host.Game!.BiasedTileDeckClone!;
        var fitted = host.Get<TilePlacementMgr>().GetTileScaleValueForBaord();

        Assert.Same(cloneDeck, hand.TilesBundleForFindingBiasedTiles);
        var ids = hand.AllUnusedTilesForFindingBiasedTiles.Select(c => c.TileInfo.TileID).ToList();
        Assert.Equal(ids.Order(), ids);
        var all = hand.AllUnusedTilesForFindingBiasedTiles.Concat(hand.RemovedTilesFromBaised).ToHashSet();
        Assert.Equal(cloneDeck.transform.children.Select(c => c.gameObject.GetComponent<ArtTile>()!).ToHashSet(), all);
        Assert.All(all, clone => Assert.Equal(fitted, clone.transform.localScale));
    }

    [Fact]
    public void TheOnlyPoolTileThatFitsTheCellIsDealtAndReallyFits()
    {
        using var host = BootWithFixtureCell(out var cell);
        var fitting = Deck(host, Types.Water, Names.Red, Names.Blue);
        SetPool(host, Deck(host, Types.Earth, Names.Blue, Names.Green), fitting,
            Deck(host, Types.Earth, Names.Blue, Names.Yellow), Deck(host, Types.Fire, Names.Green, Names.Yellow));

        var dealt = Search(host, cell);

        Assert.Same(fitting.gameObject, Assert.Single(dealt).Tile);
        Assert.Equal(0, host.Log.Count(AvailableTilesMgr.RotatedRetryLine));
        AssertPutAway(host);
        Assert.True(FitsWithRealPhysics(host, fitting, cell, quarterTurns: 0));
    }

    [Fact]
    public void ATileThatFitsOnlyTurnedIsFoundByATurnedTest()
    {
        using var host = BootWithFixtureCell(out var cell);
        // Red on three sides, blue in the middle of its south side: turned a quarter anticlockwise it fits.
        var turned = Deck(host, Types.Earth, Names.Red, Names.Blue);
        SetPool(host, Deck(host, Types.Earth, Names.Blue, Names.Green), turned);
        Assert.False(FitsWithRealPhysics(host, turned, cell, quarterTurns: 0));

        var dealt = Search(host, cell);

        Assert.Same(turned.gameObject, Assert.Single(dealt).Tile);
        Assert.Equal(1, host.Log.Count(AvailableTilesMgr.RotatedRetryLine));
        AssertPutAway(host);
        Assert.True(FitsWithRealPhysics(host, turned, cell, quarterTurns: 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhenNothingFitsAWildTileInHandGetsARandomTileAlongElseNothingIsDealt(bool holdsWild)
    {
        using var host = BootWithFixtureCell(out var cell);
        var hand = host.Get<AvailableTilesMgr>();
        // Blue and another colour, never red: no side can face the west neighbour, however turned.
        SetPool(host, Deck(host, Types.Earth, Names.Blue, Names.Green), Deck(host, Types.Water, Names.Blue, Names.Yellow));
        // The opening hand holds wild tiles: the case without one is a hand whose wild tiles were all used.
        if (!holdsWild) hand.CurrentlyAvailableBWTilesUI.Clear();
        else if (hand.CurrentlyAvailableBWTilesUI.Count == 0)
            hand.CurrentlyAvailableBWTilesUI.Add(new GameObject(host.World, "wild button").AddComponent<AvailableTile>());

        var dealt = Search(host, cell);

        Assert.Empty(dealt);
        Assert.Equal(3, host.Log.Count(AvailableTilesMgr.RotatedRetryLine));
        Assert.Equal(1, host.Log.Count(AvailableTilesMgr.NoBiasedTileFitsLine));
        Assert.Equal(holdsWild ? 0 : 1, host.Log.Count(AvailableTilesMgr.NothingPlaceableLine));
        // The design's texts alarm ("Game Over."): beside them the log says which cell it was and that play goes on.
        Assert.Equal($"dealing for the free cell at row {cell.Row + 1}, column {cell.Column + 1}: no tile left in the pool fits it, however turned",
            host.Log.Lines.Single(l => l.Text == AvailableTilesMgr.NoBiasedTileFitsLine).About);
        if (!holdsWild)
            Assert.Equal("the hand gets no tile for that cell, and the game goes on", host.Log.Lines.Single(l => l.Text == AvailableTilesMgr.NothingPlaceableLine).About);
        // With a wild tile held, one random coloured tile leaves the pool for the hand.
        Assert.Equal(holdsWild ? 1 : 2, hand.UnusedNonBWTiles.Count);
        AssertPutAway(host);
    }

    [Fact]
    public void ASecondRequestWaitsForTheFirstSearchAndBothDealTilesThatFit()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        AlignClonesWithPool(host);
        var dealt = Record(hand);
        // Searches start next to tiles the player laid: the start tile is recorded directly as one here.
        var start = new Player(host).StartCell;
        host.Get<TilePlacementMgr>().SuccessfullyPlacedTiles.Add(start.TileOnThisBoardTile!.gameObject);

        hand.AddABaisedTile();
        hand.AddABaisedTile();
        Assert.True(hand.IsBiasedSearchRunning);
        host.StepUntil(() => dealt.Count == 2, maxFrames: 60);
        Assert.False(hand.IsBiasedSearchRunning);

        // Each search needs the probe's step and the candidates' step of its own.
        Assert.True(dealt[1].PhysicsStep - dealt[0].PhysicsStep >= 2);
        AssertPutAway(host);
        foreach (var d in dealt) Assert.True(FitsWithRealPhysics(host, d.Tile.GetComponent<ArtTile>()!, d.Cell, quarterTurns: 0));
    }

    [Fact]
    public void ADealtTilesCloneLeavesTheBiasedListWhichStaysInStepWithThePool()
    {
        using var host = BootWithFixtureCell(out var cell);
        var hand = host.Get<AvailableTilesMgr>();
        var fitting = Deck(host, Types.Water, Names.Red, Names.Blue);
        SetPool(host, Deck(host, Types.Earth, Names.Blue, Names.Green), fitting, Deck(host, Types.Fire, Names.Green, Names.Yellow));

        Assert.Single(Search(host, cell));

        Assert.DoesNotContain(fitting.gameObject, hand.UnusedNonBWTiles);
        Assert.Equal(hand.UnusedNonBWTiles.Count, hand.AllUnusedTilesForFindingBiasedTiles.Count);
        Assert.Equal(Ids(hand.UnusedNonBWTiles), hand.AllUnusedTilesForFindingBiasedTiles.Select(c => c.TileInfo.TileID));
        Assert.Contains(hand.RemovedTilesFromBaised, c => c.TileInfo.TileID == fitting.TileInfo.TileID);
    }

    [Fact]
    public void AReturningTilesCloneBecomesTheLastEntryOfTheBiasedList()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var hand = host.Get<AvailableTilesMgr>();
        AlignClonesWithPool(host);
        var leaving = hand.AllUnusedTilesForFindingBiasedTiles.Take(2).ToList();
        foreach (var clone in leaving) hand.AllUnusedTilesForFindingBiasedTiles.Remove(clone);
        hand.RemovedTilesFromBaised.AddRange(leaving);
        int count = hand.AllUnusedTilesForFindingBiasedTiles.Count;

        hand.UpdateList_AddTileForBiased(leaving[0].TileInfo.TileID);
        hand.UpdateList_AddTileForBiased(-1);

        Assert.Same(leaving[0], hand.AllUnusedTilesForFindingBiasedTiles[^1]);
        Assert.Equal(count + 1, hand.AllUnusedTilesForFindingBiasedTiles.Count);
        Assert.DoesNotContain(leaving[0], hand.RemovedTilesFromBaised);
        Assert.Contains(leaving[1], hand.RemovedTilesFromBaised);
    }

    // --- Fixtures ---

    private static GameHost BootWithFixtureCell(out GameBoardTile cell)
    {
        var host = GameHost.BootToGameOnBoard(3, 3);
        BoardFixture.ClearBoardDirectly(host);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        BoardFixture.PutTileDirectly(host, Deck(host, Types.Earth, Names.Red, Names.Purple), m[1, 0]);
        BoardFixture.PutTileDirectly(host, Deck(host, Types.Earth, Names.Blue, Names.Orange), m[1, 2]);
        cell = m[1, 1];
        return host;
    }

    private static ArtTile Deck(GameHost host, Types type, Names background, Names foreground) =>
        BoardFixture.DeckTile(host, type, background, foreground);

    private static IEnumerable<int> Ids(IEnumerable<GameObject> tiles) => tiles.Select(t => t.GetComponent<ArtTile>()!.TileInfo.TileID);

    private static List<ArtTile> Clones(GameHost host) =>
        host.Game!.BiasedTileDeckClone!.transform.children.Select(c => c.gameObject.GetComponent<ArtTile>()!).ToList();

    /// <summary>Makes the coloured pool exactly these tiles, with the biased list holding their clones index for index.</summary>
    private static void SetPool(GameHost host, params ArtTile[] tiles)
    {
        host.Get<AvailableTilesMgr>().UnusedNonBWTiles = tiles.Select(t => t.gameObject).ToList();
        AlignClonesWithPool(host);
    }

    /// <summary>Puts the biased list in step with the coloured pool, whatever the start-up dealt.</summary>
    private static void AlignClonesWithPool(GameHost host)
    {
        var hand = host.Get<AvailableTilesMgr>();
        var byId = Clones(host).ToDictionary(c => c.TileInfo.TileID);
        hand.AllUnusedTilesForFindingBiasedTiles = Ids(hand.UnusedNonBWTiles).Select(id => byId[id]).ToList();
        var inPool = hand.AllUnusedTilesForFindingBiasedTiles.ToHashSet();
        hand.RemovedTilesFromBaised = Clones(host).Where(c => !inPool.Contains(c)).ToList();
    }

    private static List<Dealt> Record(AvailableTilesMgr hand)
    {
        var dealt = new List<Dealt>();
        hand.BiasedTileDealt += (tile, cell) => dealt.Add(new Dealt(tile, cell, hand.world.Time.physicsStepCount));
        return dealt;
    }

    /// <summary>Runs one search for the cell to its end.</summary>
    private static List<Dealt> Search(GameHost host, GameBoardTile cell)
    {
        var hand = host.Get<AvailableTilesMgr>();
        var dealt = Record(hand);
        var search = hand.StartRoutine(hand.AddRandomBiasedTile(cell));
        for (int i = 0; i < 10 && !search.IsDone; i++) host.PhysicsStep();
        Assert.True(search.IsDone, "the search did not end");
        return dealt;
    }

    private static void AssertPutAway(GameHost host)
    {
        var cloneDeck = host.Game!.BiasedTileDeckClone!;
        Assert.Equal(GameScene.CloneDeckPosition, cloneDeck.transform.position);
        Assert.Equal(0f, cloneDeck.transform.localRotation);
        Assert.All(Clones(host), c => Assert.False(c.gameObject.activeSelf));
        Assert.Equal(GameMgr.ProbeParkingPosition, host.Game.NeighbouringColorsChecker!.transform.position);
    }

    /// <summary>Lays a copy of the tile on the cell, lets the physics judge it, and takes it away again.</summary>
    private static bool FitsWithRealPhysics(GameHost host, ArtTile deckTile, GameBoardTile cell, int quarterTurns)
    {
        var copy = BoardFixture.PutTileDirectly(host, deckTile, cell, quarterTurns, onBoard: false);
        copy.IsArtTilePlacedOnBoard = true;
        copy.transform.localScale = host.Get<TilePlacementMgr>().GetTileScaleValueForBaord();
        host.PhysicsStep();
        bool fits = copy.CanPlaceMeAtCurLocation();
        GameObject.DestroyImmediate(copy.gameObject);
        host.PhysicsStep();
        return fits;
    }
}
