/*
 * Checks how tiles come to lie on the board of a booted game: the start tile, fitting and clashing
 * lays, held taps, coin events, undo, turning and resizing. Each test boots its own GameHost, so
 * no state passes from one to the next. A typical test picks a deck tile for a cell, forces it
 * into the hand, lays it through Player, and then reads TilePlacementMgr, the cells, the points or
 * the coin balance. The picking rests on Fits and SideColours, which work out the edge rule from
 * tile data instead of asking the sensors, so the expected outcome has a source apart from the
 * code being tested.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using Direction = Tessera.Game.Core.TileEdgeColorMatchChecker.Directions;

namespace Tessera.Game.Tests.Core;

/// <summary>
/// Rows grow to the south and columns to the east, so the cell north of the start has Row - 1.
/// Quarter turns count clockwise, while a transform's rotation runs the other way: one turn reads
/// as -90.
/// </summary>
public class TilePlacementTests
{
    /// <summary>
    /// Compared with the game's log as text, so it has to follow the wording there; if the two
    /// drift apart, the check that the line is absent would pass for the wrong reason.
    /// </summary>
    private const string EnclosedLine = "Filled a tile with all 4 neighbours occupied";

    [Fact]
    public void StartTileLiesOnTheStartCellAtTheCellsPlaceAndSizeAndIsRecordedThere()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var placement = host.Get<TilePlacementMgr>();
        var start = player.StartCell;
        var tile = start.TileOnThisBoardTile;

        Assert.NotNull(tile);
        Assert.True(start.isATilePlacedAtThisPosition);
        Assert.Same(start, tile!.itsGameBoardTileScript);
        Assert.Same(host.Game!.PlacedTilesParent!.transform, tile.transform.parent);
        Assert.False(tile.TileInfo.isBalckAndWhite);
        Assert.Equal(0f, tile.transform.rotation);
        AssertLiesOn(host, tile, start);

        // Not judged, not the player's: its sensors stay deaf, it is not counted and earns nothing.
        Assert.False(tile.IsArtTilePlacedOnBoard);
        Assert.Empty(placement.SuccessfullyPlacedTiles);
        Assert.Equal(0, host.Game.Points);

        // It was dealt from the coloured pool, which keeps every coloured deck tile not in the hand in deck order.
        var hand = host.Get<AvailableTilesMgr>();
        // Hand tiles have left the pool, so they are taken out of the expected list before it is
        // compared with the pool.
        var inHand = hand.CurrentlyAvailableNonBWTilesUI.Select(b => b.TilePrefab).ToHashSet();
        var coloured = host.Game.AllTheGeneratedTiles.Where(t => !Art(t).TileInfo.isBalckAndWhite && !inHand.Contains(t)).ToList();
        // The start tile is left out by TileID, not by reference. Comparing the sequences also
        // checks their order, not just their contents.
        Assert.Equal(coloured.Where(t => Art(t).TileInfo.TileID != tile.TileInfo.TileID), hand.UnusedNonBWTiles);
    }

    /// <summary>
    /// The start tile is the only laid neighbour of the east cell, so its shape alone decides
    /// whether the lay scores. Both cases fit by colour, which shows that fitting by itself earns
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FittingTileNextToTheStartTileStaysIsRecordedAndScoresOnlyOnAShapeMatch(bool sameShape)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var placement = host.Get<TilePlacementMgr>();
        var start = player.StartCell;
        var east = player.Cell(start.Row, start.Column + 1);
        var startType = start.TileOnThisBoardTile!.TileInfo.MyTileType;
        // Comparing the equality with sameShape lets one filter serve both cases: true asks for
        // the start tile's shape, false for any other shape.
        var chosen = PickFitting(host, east, info => (info.MyTileType == startType) == sameShape);

        var laid = player.Lay(BoardFixture.ForceTileIntoHand(host, chosen), east);

        Assert.Equal(new[] { laid.gameObject }, placement.SuccessfullyPlacedTiles);
        Assert.Same(laid, east.TileOnThisBoardTile);
        Assert.Same(east, laid.itsGameBoardTileScript);
        Assert.True(laid.IsArtTilePlacedOnBoard);
        // The tile on the board is a different object from the deck tile that was chosen, so the
        // two are matched by TileID.
        Assert.Equal(Art(chosen).TileInfo.TileID, laid.TileInfo.TileID);
        AssertLiesOn(host, laid, east);
        Assert.DoesNotContain(laid.__myTileEdgeColorMatchCheckers, s => s.EdgeHighlighterAnimator!.activeSelf);
        Assert.Null(placement.SelectedTile);
        Assert.True(east.BoardButton!.interactable);
        Assert.Equal(sameShape ? 1 : 0, host.Game!.Points);
        Assert.Equal(sameShape ? 1 : 0, placement._shapeMatchesCounter);
        Assert.Equal(1, placement.GetTotalNumberOfPlacedTiles());
    }

    /// <summary>
    /// Follows a rejected tile frame by frame. While it is shown it covers the cell and the cell's
    /// button is off, yet the cell is not recorded as filled; afterwards the cell is free and the
    /// selection is still there for another try.
    /// </summary>
    [Fact]
    public void ClashingTileLightsItsFacingMarkersLiesOnTheCellForItsTimeThenGoesAndTheCellWorksAgain()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var placement = host.Get<TilePlacementMgr>();
        var start = player.StartCell;
        var east = player.Cell(start.Row, start.Column + 1);
        var chosen = PickClashing(host, east);
        float showTime = host.Get<GameModeConfig>().UnplacableTileAnimationTime;

        player.Select(BoardFixture.ForceTileIntoHand(host, chosen));
        player.TapCell(east);
        // The newest tile is the last child of the parent. The check after it makes sure this is
        // not the start tile, which is the only child before the tap.
        var tile = Art(host.Game!.PlacedTilesParent!.transform.children[^1].gameObject);
        Assert.NotSame(start.TileOnThisBoardTile, tile);
        host.StepUntil(() => tile.__myTileEdgeColorMatchCheckers.Any(s => s.EdgeHighlighterAnimator!.activeSelf), maxFrames: 10);
        // The show time is counted from the frame in which the markers light up, not from the tap,
        // because judging can take a few frames.
        double failedAt = host.World.Time.timeAsDouble;

        // Only the side that faces the start tile is marked.
        foreach (var sensor in tile.__myTileEdgeColorMatchCheckers)
            Assert.Equal(sensor.CurDirOrientation == Direction.West, sensor.EdgeHighlighterAnimator!.activeSelf);

        while (host.World.Time.timeAsDouble + GameHost.FrameTime < failedAt + showTime - 1e-4) host.Frame();
        // The loop above stops at the last frame before the tile is due to go; its 1e-4 margin
        // keeps rounding in the summed frame times from adding a frame. So the tile must still be
        // here now and be gone after exactly one more frame.
        Assert.True(tile.gameObject.IsAlive, "the tile went before its time");
        AssertLiesOn(host, tile, east);
        Assert.False(east.BoardButton!.interactable);
        Assert.False(east.isATilePlacedAtThisPosition);

        host.Frame();
        Assert.True(tile.gameObject.IsDestroyed, "the tile is still there after its time");
        Assert.Equal(1, host.Game.PlacedTilesParent.transform.childCount);
        Assert.True(east.BoardButton.interactable);
        Assert.False(east.isATilePlacedAtThisPosition);
        Assert.Null(east.TileOnThisBoardTile);
        Assert.Same(chosen, placement.SelectedTile);
        Assert.Empty(placement.SuccessfullyPlacedTiles);
        Assert.Equal(0, host.Game.Points);
    }

    /// <summary>
    /// Uses a clashing tile because its placement runs long enough for further taps to arrive, and
    /// because a rejected tile stays selected, which the held tap needs in order to lay anything.
    /// </summary>
    [Fact]
    public void ATapWhileAPlacementRunsWaitsForItAndIsThenCarriedOutWithTheKeptSelection()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var placement = host.Get<TilePlacementMgr>();
        var start = player.StartCell;
        var east = player.Cell(start.Row, start.Column + 1);
        var west = player.Cell(start.Row, start.Column - 1);
        var parent = host.Game!.PlacedTilesParent!.transform;
        player.Select(BoardFixture.ForceTileIntoHand(host, PickClashing(host, east)));

        player.TapCell(east);
        Assert.True(placement.IsPlacementRunning);
        player.TapCell(west);
        // This second tap, on the cell already being judged, must not push out the held tap on the
        // west cell.
        player.TapCell(east);
        host.Frames(5);
        // Two children are the start tile and the one being judged; a third would mean that a tap
        // had started a second placement alongside the first.
        Assert.Equal(2, parent.childCount);
        Assert.False(west.isATilePlacedAtThisPosition);

        Assert.Same(west, placement.HeldCell);

        // The selection stayed, so the held tap lays it on the other cell once the first tile has gone.
        var first = parent.children[^1].gameObject;
        host.StepUntil(() => first.IsDestroyed, maxFrames: 120);
        // The held tap is carried out a frame after the rejected tile is gone, so the child count
        // is back at two: the start tile and the new one.
        host.Frame();
        Assert.True(placement.IsPlacementRunning);
        Assert.Null(placement.HeldCell);
        Assert.Equal(2, parent.childCount);
        Assert.Equal(west.GetWorldPosition(), parent.children[^1].position);
    }

    /// <summary>
    /// Fills the board outwards from the start and checks balance and counter after each lay, so an
    /// award that comes one match early or late fails at that very lay.
    /// </summary>
    [Fact]
    public void EveryTenthShapeMatchRaisesCoinEvent1AndRestartsTheCount()
    {
        using var host = GameHost.BootToGameOnBoard(7, 7);
        var player = new Player(host);
        var placement = host.Get<TilePlacementMgr>();
        // Only the tenth match pays, one coin, so the balance counts the awards.
        CoinsFixture.SetAwardsDirectly(host, (1, 1f));
        decimal start = CoinsFixture.Balance(host);
        int laid = 0;

        foreach (var cell in player.CellsOutwardFromTheStart())
        {
            // A tile that shares a shape with a neighbour is preferred, to gather matches quickly.
            // Any fitting tile will do otherwise, and a cell that nothing fits is left empty.
            var matching = FindFitting(host, cell, info => SharesAShapeWithANeighbour(info, cell))
                           ?? FindFitting(host, cell, _ => true);
            if (matching is null) continue;
            player.Lay(BoardFixture.ForceTileIntoHand(host, matching), cell);
            laid++;
            // Each shape match scores one point, so the points give the number of matches. With 23
            // matches, 23 / 10 gives 2 coins and 23 % 10 leaves the counter at 3.
            int matches = host.Game!.Points;
            Assert.Equal(start + matches / 10, CoinsFixture.Balance(host));
            Assert.Equal(matches % 10, placement._shapeMatchesCounter);
        }

        Assert.Equal(laid, placement.GetTotalNumberOfPlacedTiles());
        // Without this floor the loop could pass with no award ever due; 20 matches mean the count
        // has restarted at least twice.
        Assert.True(host.Game!.Points >= 20, $"only {host.Game.Points} shape matches on the whole board");
    }

    /// <summary>
    /// The same ring is built twice, once with a wild tile in it. A single wild neighbour is enough
    /// to withhold the event, although the cell is just as enclosed.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void FillingACellEnclosedByFourNonWildTilesRaisesCoinEvent0(bool oneNeighbourWild, bool raised)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        // Only event 0 pays here, so shape matches made while building the ring leave the balance
        // alone.
        CoinsFixture.SetAwardsDirectly(host, (0, 1f));
        decimal start = CoinsFixture.Balance(host);
        // Earth and Fire tiles on the start tile's background show it at both ends of every side, so they fit one
        // another and the start tile. Start at [2,2]; the cells around [1,2], each laid next to one already laid.
        var background = player.StartCell.TileOnThisBoardTile!.TileInfo.Background.ColorName;
        GameObject Enclosing(GameBoardTile cell) => PickFitting(host, cell, info =>
            info.MyTileType is TileData.TileTypes.Earth or TileData.TileTypes.Fire && info.Background.ColorName == background);
        // The cell [1,2] ends up between [0,2], [1,1], [1,3] and the start tile. The other three
        // cells are only stepping stones that give each later tile a laid neighbour.
        foreach (var (row, column) in new[] { (2, 1), (1, 1), (0, 1), (0, 2), (2, 3), (1, 3) })
        {
            var cell = player.Cell(row, column);
            bool wild = oneNeighbourWild && (row, column) == (0, 2);
            player.Lay(wild ? BoardFixture.ForceWildTileIntoHand(host, sameElementAsStart: false)
                            : BoardFixture.ForceTileIntoHand(host, Enclosing(cell)), cell);
        }
        Assert.Equal(start, CoinsFixture.Balance(host));
        Assert.False(host.Log.Contains(EnclosedLine));

        var enclosed = player.Cell(1, 2);
        player.Lay(BoardFixture.ForceTileIntoHand(host, Enclosing(enclosed)), enclosed);

        Assert.Equal(start + (raised ? 1 : 0), CoinsFixture.Balance(host));
        Assert.Equal(raised ? 1 : 0, host.Log.Count(EnclosedLine));
    }

    /// <summary>
    /// Guards against earning by repetition: an undo must give back points, coins, the session
    /// report and the match counter together, since anything it forgot would add up over a hundred
    /// rounds.
    /// </summary>
    [Fact]
    public void LayingUndoingAndLayingAgainAHundredTimesEarnsWhatOneLayEarns()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var placement = host.Get<TilePlacementMgr>();
        var coins = host.Get<CoinMgr>();
        // Fractional awards, so a take-back that rounded or counted the report's whole coins wrongly would show.
        CoinsFixture.SetAwardsDirectly(host, (0, 1.5f), (1, 2.5f));
        var background = player.StartCell.TileOnThisBoardTile!.TileInfo.Background.ColorName;
        bool Enclosing(TileData info) => info.MyTileType is TileData.TileTypes.Earth or TileData.TileTypes.Fire && info.Background.ColorName == background;
        foreach (var (row, column) in new[] { (2, 1), (1, 1), (0, 1), (0, 2), (2, 3), (1, 3) })
        {
            var cell = player.Cell(row, column);
            player.Lay(BoardFixture.ForceTileIntoHand(host, PickFitting(host, cell, Enclosing)), cell);
        }
        // The last tile closes a cell, is a shape match and, with nine matches counted, the tenth.
        var enclosed = player.Cell(1, 2);
        var tile = PickFitting(host, enclosed, info => Enclosing(info) && SharesAShapeWithANeighbour(info, enclosed));
        // Set after the ring is laid, because those lays may have moved the counter. The figures
        // below are read after that too, so they form the state each undo must return to.
        placement._shapeMatchesCounter = 9;
        int points = host.Game!.Points;
        decimal balance = CoinsFixture.Balance(host);
        int reported = coins.GetCoinsRewardedThisSession();

        player.Lay(BoardFixture.ForceTileIntoHand(host, tile), enclosed);
        var once = (Points: host.Game.Points, Balance: CoinsFixture.Balance(host), Reported: coins.GetCoinsRewardedThisSession(), Counter: placement._shapeMatchesCounter);
        // The lay raises both events: 1.5 + 2.5 adds 4 to the balance, while the report takes the
        // whole coins of each award, 1 + 2 = 3. The tenth match puts the counter back to 0.
        Assert.Equal((points + 1, balance + 4m, reported + 3, 0), once);

        for (int i = 0; i < 100; i++)
        {
            player.Undo();
            Assert.Equal((points, balance, reported, 9), (host.Game.Points, CoinsFixture.Balance(host), coins.GetCoinsRewardedThisSession(), placement._shapeMatchesCounter));
            // Undo returns the tile to the hand, and Single also fails if it came back twice or
            // not at all.
            var button = host.Get<AvailableTilesMgr>().HandButtons.Single(b => b.TilePrefab == tile);
            player.Lay(button, enclosed);
        }
        Assert.Equal(once, (host.Game.Points, CoinsFixture.Balance(host), coins.GetCoinsRewardedThisSession(), placement._shapeMatchesCounter));

        // Coins spent before the undo cannot be taken from the balance; they are owed, and the next lay pays them.
        CoinsFixture.SetBalance(host, 1m);
        player.Undo();
        Assert.Equal(0m, CoinsFixture.Balance(host));
        var again = host.Get<AvailableTilesMgr>().HandButtons.Single(b => b.TilePrefab == tile);
        player.Lay(again, enclosed);
        Assert.Equal(1m, CoinsFixture.Balance(host));
    }

    /// <summary>
    /// Undo works backwards through the player's own lays. The start tile is not among them, so it
    /// has to survive an undo with nothing laid as well as one undo too many.
    /// </summary>
    [Fact]
    public void UndoTakesTheLastLaidTileOffAndFreesItsCellButNeverTheStartTile()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var placement = host.Get<TilePlacementMgr>();
        var start = player.StartCell;
        var startTile = start.TileOnThisBoardTile!;
        var parent = host.Game!.PlacedTilesParent!.transform;

        placement.RemovePrevioslyPlacedTile();
        host.Frame();
        Assert.Equal(1, parent.childCount);
        Assert.Same(startTile, start.TileOnThisBoardTile);

        var east = player.Cell(start.Row, start.Column + 1);
        var north = player.Cell(start.Row - 1, start.Column);
        var first = player.Lay(BoardFixture.ForceTileIntoHand(host, PickFitting(host, east, _ => true)), east);
        // Read between the two lays, so undoing the second must bring back exactly this figure,
        // whether or not that tile scored.
        int points = host.Game.Points;
        var second = player.Lay(BoardFixture.ForceTileIntoHand(host, PickFitting(host, north, _ => true)), north);

        placement.RemovePrevioslyPlacedTile();
        host.Frame();
        Assert.True(second.gameObject.IsDestroyed);
        Assert.False(north.isATilePlacedAtThisPosition);
        Assert.Null(north.TileOnThisBoardTile);
        Assert.Equal(new[] { first.gameObject }, placement.SuccessfullyPlacedTiles);
        Assert.Same(first, east.TileOnThisBoardTile);
        Assert.Equal(points, host.Game.Points);

        // The freed cell takes a tile again.
        var again = player.Lay(BoardFixture.ForceTileIntoHand(host, PickFitting(host, north, _ => true)), north);
        Assert.Same(again, north.TileOnThisBoardTile);

        // Two tiles are laid at this point, so the third call meets an empty list and must do
        // nothing.
        placement.RemovePrevioslyPlacedTile();
        placement.RemovePrevioslyPlacedTile();
        placement.RemovePrevioslyPlacedTile();
        host.Frame();
        Assert.Empty(placement.SuccessfullyPlacedTiles);
        Assert.Equal(1, parent.childCount);
        Assert.Same(startTile, start.TileOnThisBoardTile);
    }

    /// <summary>
    /// The chosen tile clashes unturned and fits after one turn, so judging it without its turn
    /// would give the wrong answer in both halves of the test.
    /// </summary>
    [Fact]
    public void TileIsLaidWithItsButtonsTurnAndJudgedTurned()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var placement = host.Get<TilePlacementMgr>();
        var start = player.StartCell;
        // A tile that clashes unturned but fits a quarter turn clockwise, on one of the start cell's neighbours.
        var (cell, chosen) = start.NeighboringBoardTiles
            .SelectMany(c => Candidates(host).Select(t => (Cell: c, Tile: t)))
            .First(p => Fits(Art(p.Tile).TileInfo, p.Cell, quarterTurnsClockwise: 1) && !Fits(Art(p.Tile).TileInfo, p.Cell, 0));
        var button = BoardFixture.ForceTileIntoHand(host, chosen);

        player.Select(button);
        Assert.Same(chosen, placement.SelectedTile);
        // TryLay gives null for the rejected lay, where the test goes on to lay the same button
        // turned.
        Assert.Null(player.TryLay(button, cell));
        host.Frame();
        Assert.False(cell.isATilePlacedAtThisPosition);

        player.Lay(button, cell, quarterTurns: 1);

        var laid = cell.TileOnThisBoardTile;
        Assert.NotNull(laid);
        Assert.Equal(-90f, laid!.transform.rotation);
        Assert.Equal(new[] { laid.gameObject }, placement.SuccessfullyPlacedTiles);
        // Its sensors turned with it: the north ones now lie along the east side.
        var tileCentre = laid.transform.position;
        foreach (var sensor in laid.__myTileEdgeColorMatchCheckers.Where(s => s.CurDirOrientation == Direction.North))
            Assert.True(sensor.GetComponent<Tessera.Engine.Physics.BoxTrigger2D>()!.bounds.center.X > tileCentre.X);
    }

    [Fact]
    public void TappingWithoutASelectionLaysNothing()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var player = new Player(host);
        player.TapCell(player.Neighbour(0, 1));
        Assert.Equal(1, host.Log.Count("Sorry no tile has been selected to place"));
        Assert.Equal(1, host.Game!.PlacedTilesParent!.transform.childCount);
    }

    /// <summary>
    /// Covers tiles laid before the resize as well as after it, and the colour checker, whose scale
    /// has to follow that of the laid tiles.
    /// </summary>
    [Fact]
    public void AfterAResizeEveryLaidTileCoversItsCellAgain()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var start = player.StartCell;
        var east = player.Cell(start.Row, start.Column + 1);
        var laid = player.Lay(BoardFixture.ForceTileIntoHand(host, PickFitting(host, east, _ => true)), east);
        float before = host.Get<GameBoardMgr>().GetBoardTileSize();

        host.World.Screen.Resize(900, 800);
        host.Frame();

        // If the cell size had stayed the same, the checks below would prove nothing.
        Assert.NotEqual(before, host.Get<GameBoardMgr>().GetBoardTileSize(), 3);
        AssertLiesOn(host, start.TileOnThisBoardTile!, start);
        AssertLiesOn(host, laid, east);
        Assert.Equal(laid.transform.localScale, host.Game!.NeighbouringColorsChecker!.transform.localScale);

        // Tiles laid after the resize get the new fit too.
        var north = player.Cell(start.Row - 1, start.Column);
        AssertLiesOn(host, player.Lay(BoardFixture.ForceTileIntoHand(host, PickFitting(host, north, _ => true)), north), north);
    }

    /// <summary>
    /// With one tile laid by the player, the cell found must be one of that tile's neighbours. The
    /// start cell is a neighbour too but is filled, so it must not be returned.
    /// </summary>
    [Fact]
    public void RandomUnfilledCellIsAnEmptyNeighbourOfATileThePlayerLaid()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var player = new Player(host);
        var placement = host.Get<TilePlacementMgr>();

        // The start tile is never a candidate.
        Assert.Null(placement.GetRamdomUnfilledGameBoardTile());
        Assert.True(host.Log.Contains("No Placable spots on the game board, is Game Over??"));

        var start = player.StartCell;
        var north = player.Cell(start.Row - 1, start.Column);
        player.Lay(BoardFixture.ForceTileIntoHand(host, PickFitting(host, north, _ => true)), north);
        var found = placement.GetRamdomUnfilledGameBoardTile();
        Assert.NotNull(found);
        Assert.False(found!.isATilePlacedAtThisPosition);
        Assert.Contains(found, north.NeighboringBoardTiles);
    }

    // --- Reading the board ---

    private static void AssertLiesOn(GameHost host, ArtTile tile, GameBoardTile cell)
    {
        // The cell lives in screen pixels and the tile in world units, so the cell's centre and
        // size are converted through the camera before comparing, to three decimals. Both are read
        // afresh, so this also holds after a resize.
        var camera = Camera.MainOf(host.World)!;
        var screen = cell.GetComponent<RectTransform>()!.screenRect;
        var bounds = tile.__backgroundSpriteRenderer!.bounds;
        var centre = camera.ScreenToWorldPoint(screen.center);
        Assert.Equal(centre.X, tile.transform.position.X, 3);
        Assert.Equal(centre.Y, tile.transform.position.Y, 3);
        Assert.Equal(screen.width * camera.unitsPerPixel, bounds.width, 3);
        Assert.Equal(screen.height * camera.unitsPerPixel, bounds.height, 3);
    }

    private static ArtTile Art(GameObject tile) => tile.GetComponent<ArtTile>()!;

    // --- Which deck tiles fit: the edge rule worked out from the artwork's slots, independent of the sensors ---

    /// <summary>The coloured tiles a player can still get: those in the hand and those in the pool.</summary>
    private static IEnumerable<GameObject> Candidates(GameHost host)
    {
        var hand = host.Get<AvailableTilesMgr>();
        // Hand tiles come first, so searches that take the first hit prefer them. Black and white
        // tiles are left out because they count as wild and would fit anywhere.
        return hand.HandButtons.Select(b => b.TilePrefab!).Concat(hand.AllUnusedTiles).Where(t => !Art(t).TileInfo.isBalckAndWhite).ToList();
    }

    /// <summary>
    /// Looks at unturned tiles only and gives null when none fits, which lets a caller skip the
    /// cell or try a looser filter.
    /// </summary>
    private static GameObject? FindFitting(GameHost host, GameBoardTile cell, Func<TileData, bool> wanted) =>
        Candidates(host).FirstOrDefault(t => wanted(Art(t).TileInfo) && Fits(Art(t).TileInfo, cell, 0));

    private static GameObject PickFitting(GameHost host, GameBoardTile cell, Func<TileData, bool> wanted) =>
        FindFitting(host, cell, wanted) ?? throw new InvalidOperationException($"No deck tile fits {cell}.");

    /// <summary>
    /// Needs a laid neighbour beside the cell: with none, every tile fits and First throws.
    /// </summary>
    private static GameObject PickClashing(GameHost host, GameBoardTile cell) =>
        Candidates(host).First(t => !Fits(Art(t).TileInfo, cell, 0));

    /// <summary>
    /// An empty neighbour gives null, which equals no shape, so only laid tiles count, the start
    /// tile among them.
    /// </summary>
    private static bool SharesAShapeWithANeighbour(TileData info, GameBoardTile cell) =>
        cell.NeighboringBoardTiles.Any(n => n.TileOnThisBoardTile?.TileInfo.MyTileType == info.MyTileType);

    /// <summary>Whether a tile turned by quarter turns fits every laid neighbour (laid ones unturned).</summary>
    private static bool Fits(TileData info, GameBoardTile cell, int quarterTurnsClockwise)
    {
        foreach (var neighbour in cell.NeighboringBoardTiles)
        {
            // An empty neighbour sets no condition, so a cell with no laid neighbours accepts any
            // tile.
            if (neighbour.TileOnThisBoardTile is not { } other) continue;
            var towards = (neighbour.Row - cell.Row, neighbour.Column - cell.Column) switch
            {
                (-1, 0) => Direction.North,
                (1, 0) => Direction.South,
                (0, 1) => Direction.East,
                _ => Direction.West,
            };
            var mine = SideColours(info, quarterTurnsClockwise, towards);
            var theirs = SideColours(other.TileInfo, 0, Opposite(towards));
            bool wild = info.isBalckAndWhite || other.TileInfo.isBalckAndWhite;
            // One agreeing slot out of three is enough. Red, Blue, Red against Green, Blue, Orange
            // fits through slot 1; against Blue, Red, Blue it clashes, although the same colours
            // occur. Slots on both sides are ordered by board direction, so equal indexes touch
            // and neither side needs reversing.
            if (!wild && !Enumerable.Range(0, 3).Any(k => mine[k] == theirs[k])) return false;
        }
        return true;
    }

    /// <summary>The colour names along a side as it faces on the board, slots ordered west to east or south to north.</summary>
    private static ConfigMgr.ColorNames[] SideColours(TileData info, int quarterTurnsClockwise, Direction facing)
    {
        var result = new ConfigMgr.ColorNames[3];
        // Goes through all unturned sides and follows each slot to where the turns take it,
        // keeping those that land on the wanted side. Turning moves whole sides, so exactly three
        // slots land there and fill the result.
        foreach (var side in Enum.GetValues<Direction>())
        for (int slot = 0; slot < 3; slot++)
        {
            var (s, k) = (side, slot);
            // A clockwise quarter turn takes north to east, east to south, south to west, west to north; the
            // slots of a side that comes to run the other way round are reversed.
            for (int q = 0; q < quarterTurnsClockwise; q++)
                (s, k) = s switch
                {
                    Direction.North => (Direction.East, 2 - k),
                    Direction.East => (Direction.South, k),
                    Direction.South => (Direction.West, 2 - k),
                    _ => (Direction.North, k),
                };
            if (s != facing) continue;
            // The artwork is asked about the slot's unturned place, while the colour is stored at
            // its turned place. After one turn, slot 0 of north, its west end, is read as (North,
            // 0) and stored at index 2 of east, its north end.
            result[k] = TileTemplates.IsForegroundSlot(info.MyTileType, side, slot) ? info.Foreground.ColorName : info.Background.ColorName;
        }
        return result;
    }

    /// <summary>
    /// Relies on the enum numbering the sides 0 to 3 with opposite ones two apart; reordering it
    /// would make Fits compare the wrong sides.
    /// </summary>
    private static Direction Opposite(Direction d) => (Direction)(((int)d + 2) % 4);
}
