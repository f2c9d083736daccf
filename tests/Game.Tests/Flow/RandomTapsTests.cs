/*
 * Plays 400 steps on one booted game and checks its state after each. RandomStep performs one
 * action and returns a short text naming it, which AssertConsistent puts into its failure
 * messages. The two methods share only the host, whose game carries over from step to step, so a
 * fault may show many steps after the tap that led to it. One Random supplies the choices, so
 * adding, removing or reordering a draw changes the rest of the run for that seed.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Flow;

/// <summary>
/// A restless player: seeded random taps on hand tiles, cells, undo, swap and the menu, some faster than a physics
/// step, with waits and window changes between them; after every step the board, hand and pool must still agree.
/// </summary>
public class RandomTapsTests
{
    /// <summary>
    /// The seed goes both to the host and to the taps' Random, so a failing row can be run again by
    /// itself. The rows include boards that are not square, where mixing up rows and columns would
    /// show.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 7)]
    [InlineData(3, 4, 101)]
    [InlineData(5, 5, 1)]
    [InlineData(5, 5, 2)]
    [InlineData(7, 9, 3)]
    [InlineData(11, 11, 4)]
    public void RandomTapsKeepBoardHandAndPoolInAgreement(int rows, int columns, int seed)
    {
        using var host = GameHost.BootToGameOnBoard(rows, columns, seed: (ulong)seed);
        var random = new Random(seed);
        for (int step = 0; step < 400; step++)
        {
            string what;
            // A timeout leaves RandomStep without a returned text, so only the step number can be
            // added here. Other exceptions pass through as they are.
            try { what = RandomStep(host, random); }
            catch (TimeoutException e) { throw new Xunit.Sdk.XunitException($"step {step}: {e.Message}"); }
            AssertConsistent(host, $"step {step} ({what})");
        }
    }

    private static string RandomStep(GameHost host, Random random)
    {
        var hand = host.Get<AvailableTilesMgr>();
        var board = host.Get<GameBoardMgr>();
        var menu = host.Get<MenuMgr>().GamePlayMenuScript!;
        int roll = random.Next(100);
        // Drawn at each step, even for waits and resizes that ignore it; about one step in three
        // taps quickly.
        bool quick = random.Next(3) == 0;
        // A quarter of the steps. The query below tries each hand tile at 0, -90, -180 and -270
        // degrees on each free cell that has a filled neighbour.
        if (roll < 25)
        {
            // A player who knows what fits: the tile, its turn and its cell, at any speed, whatever still runs.
            var move = (from b in hand.HandButtons.ToList()
                        from t in Enumerable.Range(0, 4)
                        from c in board.GameBoardTilesMatrix.Cast<GameBoardTile>()
                        where !c.isATilePlacedAtThisPosition && c.IsAtLeastOneNeighbourFilled()
                              && FitReasoner.Fits(b.TilePrefab!.GetComponent<ArtTile>()!, -90f * t, c)
                        select (b, t, c)).ToList();
            // Also reached with an empty hand or no free cell beside a filled one; the step then
            // does nothing, but the state is still checked.
            if (move.Count == 0) return "nothing fits";
            var (button, turns, cell) = move[random.Next(move.Count)];
            HandPages.BringIntoView(host, button);
            if (!button.gameObject.activeSelf) return "lay out of reach";
            // A tap on the selected tile turns it, as the loop below relies on, so a tile already
            // selected must not be tapped again here.
            if (!ReferenceEquals(host.Get<TilePlacementMgr>().SelectedTile, button.TilePrefab)) Tap(host, button, quick);
            // Stops after four taps even if some did not register, and at once if the button is
            // destroyed. The cell is tapped afterwards either way, so a wrongly turned tile may be
            // tried too.
            for (int i = 0; i < 4 && button.IsAlive && button.QuarterTurns != turns; i++) Tap(host, button, quick);
            Tap(host, cell, quick);
            return $"lay {button.TileInfo?.TileID} turned {turns} on {cell}";
        }
        // A second roll shares out the remaining 75% of steps: its 30 values for the hand make
        // 0.75 × 30% = 22.5% of all steps.
        roll = random.Next(100);
        if (roll < 30)
        {
            var buttons = hand.HandButtons.ToList();
            if (buttons.Count == 0) return "no hand";
            var b = buttons[random.Next(buttons.Count)];
            HandPages.BringIntoView(host, b);
            // Its page cannot be turned to while something covers the hand (the game-over card).
            if (!b.gameObject.activeSelf) return "hand " + b.TileInfo?.TileID + " out of reach";
            Tap(host, b, quick);
            return "hand " + b.TileInfo?.TileID;
        }
        if (roll < 62)
        {
            var cells = board.GameBoardTilesMatrix.Cast<GameBoardTile>().ToList();
            var open = cells.Where(c => !c.isATilePlacedAtThisPosition && c.IsAtLeastOneNeighbourFilled()).ToList();
            // Three times in four an open cell is chosen if there is one; otherwise any cell,
            // filled ones included, so that refused taps are covered.
            var cell = open.Count > 0 && random.Next(4) > 0 ? open[random.Next(open.Count)] : cells[random.Next(cells.Count)];
            Tap(host, cell, quick);
            return "cell " + cell;
        }
        if (roll < 68)
        {
            Tap(host, menu.UndoButton!, quick);
            return "undo";
        }
        if (roll < 80)
        {
            Tap(host, menu.SwapButton!, quick);
            return "swap";
        }
        if (roll < 94)
        {
            // The upper bound is exclusive: 1 to 39 frames.
            int n = random.Next(1, 40);
            host.Frames(n);
            return "wait " + n;
        }
        if (roll < 97)
        {
            var (w, h) = Sizes[random.Next(Sizes.Length)];
            host.World.Screen.Resize(w, h);
            host.Frame();
            return $"resize {w}x{h}";
        }
        // Rolls 97 and 98 always come here, 99 two times in three. What is left is 0.75 × 1% × 1/3
        // = 0.25% of steps, about one new game per 400-step run.
        if (roll < 99 || random.Next(3) > 0)
        {
            host.Tap(menu.MenuButton!);
            PressEscape(host);
            return "menu and back";
        }
        if (host.Game!.GameIsOver)
        {
            // A yes/no pop-up (a video for an undo) may lie over the game-over prompts: it is answered first.
            if (host.Get<PopUpMgr>().IsShowing) PressEscape(host);
            new AutoPlayer(host).GoOnToTheNextGame();
            return "next game";
        }
        // Kept to recognise the new game: the wait below ends only when a different game object is
        // there, and passes over a moment with none.
        var game = host.Game;
        var menus = host.Get<MenuMgr>();
        host.Tap(menu.MenuButton!);
        host.Tap(Named(menus.MainMenuPanel!, "NewGameMenuButton"));
        host.Tap(Named(menus.NewGamePanel!, "NewGameButton"));
        host.StepUntil(() => host.Game is not null && !ReferenceEquals(game, host.Game), maxFrames: 120);
        host.Frames(10);
        return "new game";
    }

    private static readonly (int, int)[] Sizes = { (1280, 800), (600, 900), (800, 600), (420, 760), (1920, 1080) };

    private static void Tap(GameHost host, Tessera.Engine.Core.Component element, bool quick)
    {
        if (!quick)
        {
            host.Tap(element);
            return;
        }
        host.QuickTap(element);
    }

    /// <summary>
    /// Press and release go into separate frames, so the game sees the key go down before it comes
    /// up.
    /// </summary>
    private static void PressEscape(GameHost host)
    {
        host.World.Input.Enqueue(InputEvent.KeyPress(Key.Escape));
        host.Frame();
        host.World.Input.Enqueue(InputEvent.KeyRelease(Key.Escape));
        host.Frame();
    }

    /// <summary>
    /// Searches inactive children too, and throws if no child has the name.
    /// </summary>
    private static RectTransform Named(Tessera.Engine.Core.GameObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.gameObject.name == name);

    private static void AssertConsistent(GameHost host, string when)
    {
        // The headless host has no game backend, which the game says at every game over.
        var errors = host.Log.Lines.Where(l => l.Level == LogLevel.Error && !l.Text.StartsWith("No game backend", StringComparison.Ordinal))
            .Select(l => l.Text).ToList();
        // Reads the whole log, so errors logged before the first step fail step 0.
        Assert.True(errors.Count == 0, when + ": " + string.Join(" | ", errors));
        var placement = host.Get<TilePlacementMgr>();
        var hand = host.Get<AvailableTilesMgr>();
        var board = host.Get<GameBoardMgr>();
        // Until the start tile lies on the middle cell the counts below do not hold, so only the
        // log is checked.
        if (board.GetBoardMidTile()?.GetComponent<GameBoardTile>() is not { isATilePlacedAtThisPosition: true }) return;
        try { HandTests.AssertEveryTileInExactlyOnePlace(host); }
        catch (Exception e) { throw new Xunit.Sdk.XunitException(when + ": " + e.Message); }

        var laid = placement.SuccessfullyPlacedTiles;
        Assert.True(laid.All(t => t.IsAlive), when + ": a laid tile is gone");
        var laidIds = laid.Select(t => t.GetComponent<ArtTile>()!.TileInfo.TileID).ToList();
        // The hand keeps its record in the opposite order: tiles laid A, B, C must stand there as
        // C, B, A.
        Assert.True(laidIds.SequenceEqual(hand.CorrectlyPlacedTilesInOrder.Reverse().Select(t => t.GetComponent<ArtTile>()!.TileInfo.TileID)),
            when + ": the board's and the hand's records of laid tiles differ");
        int filled = 0;
        foreach (var cell in board.GameBoardTilesMatrix)
        {
            // A cell's flag and its tile reference must change together, and the tile must point
            // back to the same cell.
            Assert.Equal(cell.isATilePlacedAtThisPosition, cell.TileOnThisBoardTile is not null);
            if (!cell.isATilePlacedAtThisPosition) continue;
            filled++;
            Assert.True(cell.TileOnThisBoardTile!.IsAlive, when + $": {cell} holds a destroyed tile");
            Assert.Same(cell, cell.TileOnThisBoardTile.itsGameBoardTileScript);
        }
        Assert.True(filled == laid.Count + 1, when + $": {filled} cells filled for {laid.Count} laid tiles and the start tile");
        int onBoard = host.Game!.PlacedTilesParent!.transform.children.Count(c => c.gameObject.IsAlive && c.gameObject.GetComponent<ArtTile>() is not null);
        // While a placement runs, one tile may lie on the board without filling a cell: with 4
        // filled cells, 4 or 5 tile objects are accepted.
        int rejected = placement.IsPlacementRunning ? 1 : 0;
        Assert.True(onBoard >= filled && onBoard <= filled + rejected, when + $": {onBoard} tile objects for {filled} filled cells");
        Assert.Equal(laid.Count, laid.Distinct().Count());
        // No laid tile ever clashes with a neighbour, whenever it was laid.
        foreach (var tile in laid.Select(t => t.GetComponent<ArtTile>()!))
            Assert.True(FitReasoner.Fits(tile, tile.transform.rotation, tile.itsGameBoardTileScript!),
                when + $": {tile.TileInfo.TileID} on {tile.itsGameBoardTileScript} clashes with a neighbour");

        // Once settled, the banner is up exactly when no hand tile fits a free cell at any turn.
        if (placement.IsJudgingPlacement || hand.IsBiasedSearchRunning || !board.GameBoardPanel!.gameObject.activeInHierarchy) return;
        bool anyFits = (from b in hand.HandButtons
                        from t in Enumerable.Range(0, 4)
                        from c in board.GameBoardTilesMatrix.Cast<GameBoardTile>()
                        where !c.isATilePlacedAtThisPosition && c.IsAtLeastOneNeighbourFilled()
                              && FitReasoner.Fits(b.TilePrefab!.GetComponent<ArtTile>()!, -90f * t, c)
                        select b).Any();
        bool open = board.GameBoardTilesMatrix.Cast<GameBoardTile>().Any(c => !c.isATilePlacedAtThisPosition && c.IsAtLeastOneNeighbourFilled());
        // With no open cell the banner must be down, though nothing fits; with an open cell and an
        // empty hand it must be up.
        Assert.True(host.Get<NoMoveBanner>().IsShowing == (open && !anyFits), when + $": banner {host.Get<NoMoveBanner>().IsShowing}, open {open}, a tile fits {anyFits}");
    }
}
