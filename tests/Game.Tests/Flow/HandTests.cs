/*
 * Checks how the player's hand of tile buttons behaves when it is dealt, selected, turned, laid,
 * undone and swapped, by driving a booted game through simulated player actions and then reading
 * the hand manager's lists. Tests share no state: each boots its own host and disposes it at the
 * end. Those that need a certain level or saved value go through BootWith, which seeds stored
 * preferences before the game starts. The central rule is in AssertEveryTileInExactlyOnePlace,
 * which tests call after steps that move tiles, so that a lost or doubled tile shows up at the
 * step that caused it.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Flow;

public class HandTests
{
    /// <summary>
    /// The second argument is the number of wild (black and white) tiles expected. Only that number
    /// varies with the level; the coloured count stays at 4, so the opening hand is 2 + 4 = 6
    /// buttons, or 4 + 4 = 8 on AllNighter.
    /// </summary>
    [Theory]
    [InlineData(GameModeInfo.GameMode.Easy, 2)]
    [InlineData(GameModeInfo.GameMode.Hard, 2)]
    [InlineData(GameModeInfo.GameMode.AllNighter, 4)]
    public void OpeningHandHoldsTheLevelsWildTilesAndFourColouredOnes(GameModeInfo.GameMode level, int wild)
    {
        using var host = BootAtLevel(level);
        var hand = host.Get<AvailableTilesMgr>();

        Assert.Equal(wild, hand.CurrentlyAvailableBWTilesUI.Count);
        Assert.Equal(4, hand.CurrentlyAvailableNonBWTilesUI.Count);
        Assert.All(hand.CurrentlyAvailableBWTilesUI, b => Assert.True(Info(b.TilePrefab!).isBalckAndWhite));
        Assert.All(hand.CurrentlyAvailableNonBWTilesUI, b => Assert.False(Info(b.TilePrefab!).isBalckAndWhite));
        // Every button is shown in the hand's area, wild ones first, with its tile's artwork and colours.
        var shown = hand.AvailableTilesContentPanel!.transform.children.Select(c => c.gameObject.GetComponent<AvailableTile>()).ToList();
        // Compares in order, so the panel's children must follow the same sequence as HandButtons,
        // not merely contain the same buttons.
        Assert.Equal(hand.HandButtons, shown);
        foreach (var button in shown)
        {
            var art = button!.TilePrefab!.GetComponent<ArtTile>()!;
            Assert.Same(art.__backgroundSpriteRenderer!.sprite, button.TileBGUIImage!.sprite);
            Assert.Same(art.__foregroundSpriteRenderer!.sprite, button.TileFGImage!.sprite);
            Assert.Equal(art.TileInfo.Background.Color, button.TileBGUIImage.color);
            Assert.Equal(art.TileInfo.Foreground.Color, button.TileFGImage.color);
            Assert.False(button.OnSelectedFrameImage!.gameObject.activeSelf);
        }
        AssertEveryTileInExactlyOnePlace(host);
    }

    /// <summary>
    /// A correct placement deals one coloured tile; when the shape matches too, it deals two and
    /// scores a point. With 4 coloured buttons before, the hand then holds 5 or 6 of them.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void CorrectPlacementDealsOneTileOrTwoOnAShapeMatchAndUndoGivesTheHandBack(bool shapeMatch, int dealt)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var player = new Player(host);
        var wild = BoardFixture.ForceWildTileIntoHand(host, shapeMatch);
        // Taken after the wild tile is forced in, so the snapshot is the exact hand that undo has
        // to restore. It holds tiles rather than buttons, because the laid tile's button is
        // destroyed and cannot be compared later.
        var before = HandTiles(hand);
        int coloured = hand.CurrentlyAvailableNonBWTilesUI.Count;

        var east = player.Neighbour(0, 1);
        player.Lay(wild, east);

        Assert.True(east.isATilePlacedAtThisPosition);
        Assert.Equal(shapeMatch ? 1 : 0, host.Game!.Points);
        Assert.Equal(coloured + dealt, hand.CurrentlyAvailableNonBWTilesUI.Count);
        Assert.DoesNotContain(wild.TilePrefab!, HandTiles(hand));
        Assert.Equal(new[] { wild.TilePrefab! }, hand.CorrectlyPlacedTilesInOrder.ToArray());
        // One entry per correct placement records how many tiles it dealt. Undo has to take back
        // that same number, which is why the list must be empty again afterwards.
        Assert.Equal(new[] { dealt }, hand.ExtraTileAddedPerCorrectTileMatch);
        Assert.Null(hand.CurrentlySelectedAvailableTileScript);
        // The destroyed button is checked only after a frame has run, and the same goes for the
        // panel's child count after the undo below.
        host.Frame();
        Assert.True(wild.gameObject.IsDestroyed);
        AssertEveryTileInExactlyOnePlace(host);

        player.Undo();

        Assert.False(east.isATilePlacedAtThisPosition);
        // Both sides are sorted by id because undo restores the same tiles but not their
        // positions: the returned wild tile goes to the end of its list.
        Assert.Equal(before.OrderBy(Id), HandTiles(hand).OrderBy(Id));
        // The placed tile's button comes back last in its list.
        Assert.Same(wild.TilePrefab, hand.CurrentlyAvailableBWTilesUI[^1].TilePrefab);
        Assert.Empty(hand.CorrectlyPlacedTilesInOrder);
        Assert.Empty(hand.ExtraTileAddedPerCorrectTileMatch);
        host.Frame();
        Assert.Equal(hand.HandButtons.Count(), hand.AvailableTilesContentPanel!.transform.childCount);
        AssertEveryTileInExactlyOnePlace(host);
    }

    [Fact]
    public void RejectedPlacementKeepsTheHandAndTheSelection()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var placement = host.Get<TilePlacementMgr>();
        var player = new Player(host);
        var east = player.Neighbour(0, 1);
        // A coloured tile of the pool that clashes with the start tile.
        var clashing = hand.UnusedNonBWTiles.First(t => !SharesAnyColour(Info(t), player.StartCell.TileOnThisBoardTile!.TileInfo));
        var button = BoardFixture.ForceTileIntoHand(host, clashing);
        // Snapshot for an ordered comparison: unlike undo, a rejected placement may not even
        // reorder the hand, so no sorting is done below.
        var before = HandTiles(hand);

        Assert.Null(player.TryLay(button, east));
        host.Frame();

        Assert.False(east.isATilePlacedAtThisPosition);
        Assert.Equal(before, HandTiles(hand));
        // Selection lives in two places, the hand's selected button and the placement manager's
        // selected tile. Both must survive a rejection, or the two would disagree about what the
        // next cell tap lays.
        Assert.Same(button, hand.CurrentlySelectedAvailableTileScript);
        Assert.Same(clashing, placement.SelectedTile);
        Assert.Empty(hand.CorrectlyPlacedTilesInOrder);
    }

    /// <summary>
    /// Clockwise turns count downwards in degrees, so one turn is -90 and two are -180. Selecting a
    /// button must not turn it.
    /// </summary>
    [Fact]
    public void TapsSelectTurnAQuarterAtATimeAndMoveTheFrame()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var placement = host.Get<TilePlacementMgr>();
        var player = new Player(host);
        var first = hand.CurrentlyAvailableNonBWTilesUI[0];
        var second = hand.CurrentlyAvailableNonBWTilesUI[1];

        player.Select(first);
        Assert.Same(first, hand.CurrentlySelectedAvailableTileScript);
        Assert.Same(first.TilePrefab, placement.SelectedTile);
        Assert.Same(first.GetComponent<TileUI>(), placement.SelectedTileUI);
        Assert.True(first.OnSelectedFrameImage!.gameObject.activeSelf);
        Assert.Equal(0f, first.transform.localRotation);

        player.Turn(first);
        Assert.Equal(-90f, first.transform.localRotation);
        player.Turn(first);
        Assert.Equal(-180f, first.transform.localRotation);

        player.Select(second);
        Assert.Same(second, hand.CurrentlySelectedAvailableTileScript);
        Assert.Same(second.TilePrefab, placement.SelectedTile);
        Assert.True(second.OnSelectedFrameImage!.gameObject.activeSelf);
        Assert.False(first.OnSelectedFrameImage.gameObject.activeSelf);
        Assert.Equal(0f, second.transform.localRotation);
        // The rotation belongs to the button and not to the selection: choosing another tile
        // leaves the first one at its two quarter turns.
        Assert.Equal(-180f, first.transform.localRotation);

        // Four turns are a whole one.
        player.Turn(second, quarterTurns: 4);
        // The angle has to wrap: four turns must read exactly 0, not -360.
        Assert.Equal(0f, second.transform.localRotation);
    }

    [Fact]
    public void TurnedButtonShowsItsArtworkTurnedClockwise()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var player = new Player(host);
        var button = BoardFixture.ForceTileIntoHand(host, hand.UnusedNonBWTiles.First(t => Info(t).MyTileType == TileData.TileTypes.Earth));
        var original = button.TileFGImage!.sprite!;

        player.Turn(button);

        // The mountain stands on the south side; a clockwise quarter turn puts its foot on the west side.
        var turned = button.TileFGImage.sprite!;
        Assert.NotSame(original, turned);
        // Pixel rows count downwards here, so y = n - 2 lies near the south edge and x = 1 near
        // the west edge. With n = 64, the point (32, 62) moves to (1, 32) under a clockwise
        // quarter turn. Sampling just inside the border, at half opacity, tells artwork from empty
        // ground.
        int n = turned.texture.width;
        Assert.True(original.texture.GetPixel(n / 2, n - 2).a > 0.5f);
        Assert.True(turned.texture.GetPixel(1, n / 2).a > 0.5f, "nothing on the west side after the turn");
        Assert.True(turned.texture.GetPixel(n / 2, n - 2).a < 0.5f, "the south side still filled after the turn");

        player.Turn(button, quarterTurns: 3);
        // One turn plus three make a full circle, and the button must then show the very same
        // sprite object again, not an equal copy.
        Assert.Same(original, button.TileFGImage.sprite);
    }

    [Fact]
    public void SwapReplacesTheFourColouredButtonsAndKeepsTheWildOnes()
    {
        using var host = BootWith(prefs => prefs.SetInt(GameModeConfig.AvailableSwapsKey, 2));
        var hand = host.Get<AvailableTilesMgr>();
        var config = host.Get<GameModeConfig>();
        // The lists are copied before the swap, since the hand's own lists change during it and
        // would otherwise be compared with themselves.
        var wild = hand.CurrentlyAvailableBWTilesUI.ToList();
        var oldButtons = hand.CurrentlyAvailableNonBWTilesUI.ToList();
        var oldTiles = oldButtons.Select(b => b.TilePrefab!).ToList();
        var player = new Player(host);
        // Selects a button that the swap is going to remove, so the checks for a cleared selection
        // further down have something to prove.
        player.Select(oldButtons[0]);

        player.Swap();

        Assert.Equal(wild, hand.CurrentlyAvailableBWTilesUI);
        Assert.Equal(4, hand.CurrentlyAvailableNonBWTilesUI.Count);
        Assert.DoesNotContain(hand.CurrentlyAvailableNonBWTilesUI, oldButtons.Contains);
        Assert.All(oldButtons, b => Assert.True(b.gameObject.IsDestroyed));
        // A swapped-out tile is free again, unless it was dealt once more.
        var dealt = HandTiles(hand).ToHashSet();
        // Exclusive or: each old tile must be in the new hand or in the pool, but not in both and
        // not in neither.
        Assert.All(oldTiles, t => Assert.True(dealt.Contains(t) ^ hand.AllUnusedTiles.Contains(t)));
        // The selected button went, and nothing is left to lay from the pool.
        Assert.Null(hand.CurrentlySelectedAvailableTileScript);
        Assert.Null(host.Get<TilePlacementMgr>().SelectedTile);
        Assert.Equal(1, hand.SwapsUsed);
        Assert.Equal(0, hand.successfulMovesAfterlastSwap);
        Assert.Equal(1, config.TotalAvailableSwaps);
        // The remaining count, 2 - 1 = 1, must reach the stored preferences as well as the config
        // object, or a later start would offer the spent swap again.
        Assert.Equal(1, host.World.Prefs.GetInt(GameModeConfig.AvailableSwapsKey));
        AssertEveryTileInExactlyOnePlace(host);
    }

    [Fact]
    public void UnlimitedSwapsStayUnlimited()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var config = host.Get<GameModeConfig>();
        // Here -1 means no limit and must not be counted down: two swaps would otherwise leave -3.
        // SwapsUsed still counts them.
        Assert.Equal(-1, config.TotalAvailableSwaps);
        var player = new Player(host);
        player.Swap();
        player.Swap();
        Assert.Equal(-1, config.TotalAvailableSwaps);
        Assert.Equal(2, host.Get<AvailableTilesMgr>().SwapsUsed);
    }

    [Fact]
    public void SwapIsAllowedAtTheStartAndTellsHowManyMovesAreMissingAfterASwap()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        // With no swap made yet, no moves are demanded; the requirement of three successful moves
        // starts only after the first swap.
        Assert.True(hand.isSwapAllowed());
        var player = new Player(host);

        player.Swap();
        player.Lay(hand.CurrentlyAvailableBWTilesUI[0], player.Neighbour(0, 1));
        // The log is emptied just before the call because the assertion below compares all lines,
        // and earlier play may have logged others. One move was made since the swap, so 3 - 1 = 2
        // are reported as missing.
        host.Log.Clear();

        Assert.False(hand.isSwapAllowed());
        var lines = host.Log.Lines.Select(l => l.Text).ToList();
        Assert.Equal(new[]
        {
            "3 successful moves have to be made before swaping tiles",
            "2 moves left before activating swap again!",
        }, lines);
    }

    /// <summary>
    /// The area is 600 by 200. Six square cells fit at a side of 100 at most, since anything larger
    /// leaves one row of fewer than six. A single button is limited by the height, hence 200 and
    /// not 600.
    /// </summary>
    [Theory]
    [InlineData(6, 100f)]
    [InlineData(1, 200f)]
    public void ButtonsAreSizedToFillTheHandsArea(int buttons, float cell)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        hand.contentWidth = 600f;
        hand.contentHeight = 200f;
        // Kept equal to width times height, because the three fields are set independently here
        // and would contradict each other if only the sides changed.
        hand.totalArea = 600f * 200f;

        Assert.Equal(cell, hand.GetTheSizeForEachObject(buttons), 3);
    }

    [Fact]
    public void EachNewButtonResizesTheGridAndTheButtonsFitInsideTheHandsArea()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var area = hand.AvailableTilesContentPanel!.rect;
        Assert.Equal(area.width, hand.contentWidth, 3);
        Assert.Equal(area.height, hand.contentHeight, 3);
        // The opening hand has 2 wild and 4 coloured buttons, so the grid starts out sized for 6.
        Assert.Equal(hand.GetTheSizeForEachObject(6), hand.GLG!.cellSize.X, 3);

        // ToList fixes the ids first: adding a tile takes it out of the pool, and changing that
        // list during a lazy enumeration would throw.
        foreach (var id in hand.UnusedNonBWTiles.Take(3).Select(Id).ToList()) hand.AddTileByID(id);
        Assert.Equal(hand.GetTheSizeForEachObject(9), hand.GLG.cellSize.X, 3);

        // Sixteen are more than the digits reach: the hand shows them nine at a time, at no less than the least side.
        foreach (var id in hand.UnusedNonBWTiles.Take(7).Select(Id).ToList()) hand.AddTileByID(id);
        // Lets the layout settle before the rectangles on screen are read.
        host.Frame();

        Assert.True(hand.GLG.cellSize.X >= Tessera.Game.Scenes.Theme.HandTileMinimumSide, $"buttons of {hand.GLG.cellSize.X}");
        // All 16 buttons (6 + 3 + 7) remain in the hand, but only the current page of nine is
        // active. The bounds check therefore looks at active buttons only, with half a unit of
        // slack for rounding.
        Assert.Equal(9, hand.HandButtons.Count(b => b.gameObject.activeSelf));
        var panel = hand.AvailableTilesContentPanel.screenRect;
        foreach (var button in hand.HandButtons.Where(b => b.gameObject.activeSelf))
        {
            var r = button.GetComponent<RectTransform>()!.screenRect;
            Assert.True(r.xMin >= panel.xMin - 0.5f && r.xMax <= panel.xMax + 0.5f && r.yMin >= panel.yMin - 0.5f && r.yMax <= panel.yMax + 0.5f,
                $"{button.name} at {r} leaves the hand's area {panel}");
        }
    }

    [Fact]
    public void PoolHandAndBoardStayApartThroughDealsSwapsAndUndos()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var player = new Player(host);
        AssertEveryTileInExactlyOnePlace(host);

        player.Lay(hand.CurrentlyAvailableBWTilesUI[0], player.Neighbour(0, 1));
        AssertEveryTileInExactlyOnePlace(host);
        player.Swap();
        AssertEveryTileInExactlyOnePlace(host);
        player.Lay(hand.CurrentlyAvailableBWTilesUI[0], player.Neighbour(0, -1));
        AssertEveryTileInExactlyOnePlace(host);
        // The two undos go back past the swap in between. Each returns one wild tile, taking the
        // count from 0 to 1 and then to the opening 2.
        player.Undo();
        AssertEveryTileInExactlyOnePlace(host);
        player.Undo();
        AssertEveryTileInExactlyOnePlace(host);
        Assert.Equal(2, hand.CurrentlyAvailableBWTilesUI.Count);
    }

    [Fact]
    public void DealtTilesTakeTheirClonesOutOfTheBiasedListAtTheSameIndex()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        // Clones are looked up by tile id, the one thing a clone shares with its pool tile; the
        // objects themselves differ.
        var clones = host.Game!.TileDeckCloneParent!.transform.children.Select(c => c.gameObject.GetComponent<ArtTile>()!)
            .ToDictionary(a => a.TileInfo.TileID);
        // The clone list as the clone deck's preparation leaves it: one clone per coloured pool tile, in pool order.
        if (hand.AllUnusedTilesForFindingBiasedTiles.Count == 0)
            hand.AllUnusedTilesForFindingBiasedTiles = hand.UnusedNonBWTiles.Select(t => clones[Id(t)]).ToList();
        // Earlier deals may already have recorded removed clones, so only entries added after this
        // point are compared with the tiles taken.
        int removedBefore = hand.RemovedTilesFromBaised.Count;

        var taken = hand.GetRandomNonBWTiles(5);

        Assert.Equal(hand.UnusedNonBWTiles.Count, hand.AllUnusedTilesForFindingBiasedTiles.Count);
        // The pool and the clone list are parallel: the same index must mean the same tile.
        // Comparing ids in order catches a removal at the wrong index, which the count alone would
        // miss.
        Assert.Equal(hand.UnusedNonBWTiles.Select(Id), hand.AllUnusedTilesForFindingBiasedTiles.Select(c => c.TileInfo.TileID));
        Assert.Equal(taken.Select(Id), hand.RemovedTilesFromBaised.Skip(removedBefore).Select(c => c.TileInfo.TileID));
    }

    [Fact]
    public void UnknownIdsAreLoggedAndAddNothing()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        int buttons = hand.HandButtons.Count();

        // Two different unknown ids are used, so each log line can be traced to the call that
        // wrote it.
        hand.AddTileByID(9999);
        Assert.Null(hand.GetTileUIByID(9998));

        Assert.Equal(buttons, hand.HandButtons.Count());
        Assert.True(host.Log.Contains("NO tile with the id 9999 exists"));
        Assert.True(host.Log.Contains("NO tileUI with the id 9998 exists"));
        // A tile in the hand is not in the pool, so it cannot be added twice.
        hand.AddTileByID(Id(hand.CurrentlyAvailableNonBWTilesUI[0].TilePrefab!));
        Assert.Equal(buttons, hand.HandButtons.Count());
    }

    [Fact]
    public void RecolouringTakesTheTilesCurrentColours()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var button = hand.CurrentlyAvailableNonBWTilesUI[0];
        var art = button.TilePrefab!.GetComponent<ArtTile>()!;
        var bg = new Tessera.Engine.Mathematics.Color(0.1f, 0.2f, 0.3f);
        var fg = new Tessera.Engine.Mathematics.Color(0.9f, 0.8f, 0.7f);
        // Changes the tile itself; the button's images hold their own colours and take over the
        // new ones through the update call below.
        art.ChangeColors(bg, fg);

        hand.UpdateAvailableTilesUIColors();

        Assert.Equal(bg, button.TileBGUIImage!.color);
        Assert.Equal(fg, button.TileFGImage!.color);
    }

    // --- Fixtures ---

    internal static GameHost BootWith(Action<Preferences> setup, float rows = 5, float columns = 5)
    {
        // Boots twice. The first host only writes preferences and saves them; the second starts
        // from the saved text in a fresh storage, so it reads the values as a real restart would.
        var stored = new MemoryPreferencesStorage();
        using (var first = GameHost.Boot(stored))
        {
            var level = new GameModeInfo { gameModeID = 0, boardSize = new Vector2(rows, columns), text = "fixture" };
            first.World.Prefs.SetString(GameModeConfig.GameConfigKey, level.ToJson());
            // Runs after the default level is written, so a setup may overwrite that key, as
            // BootAtLevel does.
            setup(first.World.Prefs);
            // Needed because only the saved text is handed to the second host; values set but not
            // saved would be lost.
            first.World.Prefs.Save();
        }
        return GameHost.BootToGame(new MemoryPreferencesStorage(stored.Text));
    }

    private static GameHost BootAtLevel(GameModeInfo.GameMode type) =>
        BootWith(prefs => prefs.SetString(GameModeConfig.GameConfigKey,
            new GameModeInfo { gameModeID = (int)type, gameType = type, boardSize = new Vector2(5, 5), text = "fixture" }.ToJson()));

    private static List<GameObject> HandTiles(AvailableTilesMgr hand) => hand.HandButtons.Select(b => b.TilePrefab!).ToList();

    private static TileData Info(GameObject tile) => tile.GetComponent<ArtTile>()!.TileInfo;

    private static int Id(GameObject tile) => Info(tile).TileID;

    /// <summary>
    /// Colours are compared by name and across roles: a tile with red background and blue
    /// foreground shares a colour with one whose background is blue.
    /// </summary>
    private static bool SharesAnyColour(TileData a, TileData b) =>
        new[] { a.Background.ColorName, a.Foreground.ColorName }.Intersect(new[] { b.Background.ColorName, b.Foreground.ColorName }).Any();

    /// <summary>Every deck tile is in the pool, on exactly one hand button, or used; the lists and entries agree.</summary>
    internal static void AssertEveryTileInExactlyOnePlace(GameHost host)
    {
        var hand = host.Get<AvailableTilesMgr>();
        // The start tile lies on the board without having been placed by the player, so it is
        // missing from CorrectlyPlacedTilesInOrder and has to be added to the used ids.
        var startId = new Player(host).StartCell.TileOnThisBoardTile!.TileInfo.TileID;
        var used = hand.CorrectlyPlacedTilesInOrder.Select(Id).Append(startId).ToList();
        var inHand = hand.HandButtons.Select(b => Id(b.TilePrefab!)).ToList();
        var pool = hand.AllUnusedTiles.Select(Id).ToList();
        var entries = host.Get<MenuMgr>().GetAllTilesUI();
        Assert.Equal(host.Game!.AllTheGeneratedTiles.Count, entries.Count);

        foreach (var tile in host.Game.AllTheGeneratedTiles)
        {
            int id = Id(tile);
            // Sums occurrences over the three places instead of testing membership, so a tile
            // listed twice in one place also fails. A sum of 0 means a lost tile, 2 a doubled one.
            int places = used.Count(u => u == id) + inHand.Count(h => h == id) + pool.Count(p => p == id);
            Assert.True(places == 1, $"tile {id} is in {places} places");
            bool inPool = pool.Contains(id);
            // The menu's entry for a tile is withdrawn exactly while the tile is out of the pool.
            // Single also fails if an id has no entry or several.
            Assert.Equal(!inPool, entries.Single(e => e.TileInfo!.TileID == id).IsWithdrawn);
            Assert.Equal(inPool && !Info(tile).isBalckAndWhite, hand.UnusedNonBWTiles.Contains(tile));
            Assert.Equal(inPool && Info(tile).isBalckAndWhite, hand.UnusedBlackAndWhiteTiles.Contains(tile));
        }
        // The membership checks above cannot see duplicates inside the two partial lists;
        // comparing the totals can.
        Assert.Equal(pool.Count, hand.UnusedNonBWTiles.Count + hand.UnusedBlackAndWhiteTiles.Count);
        Assert.All(hand.HandButtons, b => Assert.True(b.gameObject.IsAlive && !b.IsLeaving));
        // The pager shows every button of the hand and no other, its page and only that.
        var pager = hand.Pager!;
        Assert.Equal(hand.HandButtons.ToHashSet(), pager.InHand.ToHashSet());
        // Turning lists into sets hides duplicates, so the counts are compared as well.
        Assert.Equal(pager.InHand.Count, hand.HandButtons.Count());
        var shown = pager.Shown.ToHashSet();
        Assert.All(pager.InHand, b => Assert.True(shown.Contains(b) == b.gameObject.activeSelf, $"{b.name} shown {b.gameObject.activeSelf} on page {pager.Page}"));
    }
}
