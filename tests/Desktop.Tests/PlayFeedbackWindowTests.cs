/*
 * Checks the hint after a refused click, the points and the timer, each through the game's state
 * and through the pixels in the window. Every test boots with its own preferences, plays through
 * OutsideClicks and reads the managers' shared instances. Time is counted in frames of 1/60
 * second, so waits are frame counts: 90 frames are 1.5 seconds of play. LightPixels shows that
 * text is drawn in a rectangle, and Differences that a rectangle has not changed between two
 * pictures.
 */
using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Ui;
using Timer = Tessera.Game.Flow.Timer;

namespace Tessera.Desktop.Tests;

/// <summary>What the player is told while playing, in the real window, with clicks and keys sent from outside.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlayFeedbackWindowTests
{
    [SkippableFact]
    public void AClickOnACellWithNoLaidNeighbourShowsWhyNothingWasLaid()
    {
        using var test = Boot(level: null, timerShown: false);
        var clicks = new OutsideClicks(test.Window);
        using var _ = test.World.Enter();
        // Relies on the start tile not lying next to this corner, so that the click has no laid
        // neighbour to build on.
        var corner = GameBoardMgr.Instance!.GameBoardTilesMatrix[0, 0];
        // Taken before the click as a baseline: the board may have light pixels of its own where
        // the hint will appear.
        var before = test.Shoot();

        clicks.Tap(corner.GetComponent<RectTransform>()!);
        var feedback = TapFeedback.Instance!;
        Assert.Equal(TapFeedback.NoLaidNeighbourHint, feedback.ShownHint);
        Assert.False(corner.isATilePlacedAtThisPosition);
        // The hint is timed, so its picture is taken without running further frames.
        var shot = test.Shoot(framesBefore: 0);
        // Kept in a variable because the same area is read again once the hint has gone.
        var hint = feedback.Hint!.screenRect;
        // Light letters on the dark pill, where the board's picture was before.
        int light = LightPixels(shot, hint), lightBefore = LightPixels(before, hint);
        Assert.True(light > lightBefore + 150, $"{light} light pixels in the hint at {hint}, {lightBefore} there before the click");

        // Waits the hint's whole time and five frames more; a hint of 2 seconds would be given 125
        // frames.
        clicks.Frames((int)(TapFeedback.HintSeconds * 60) + 5);
        Assert.Null(feedback.ShownHint);
        Assert.True(LightPixels(test.Shoot(), hint) < lightBefore + 20, "the hint stayed on screen after its time");
    }

    [SkippableFact]
    public void ThePointsShowBesideTheBoardDuringPlayAndOnTheGameOverCard()
    {
        // A 3 by 3 board leaves eight cells beside the start tile, few enough to fill by clicks
        // until the game ends.
        using var test = Boot(level: new Vector2(3, 3), timerShown: false);
        var clicks = new OutsideClicks(test.Window);
        using var _ = test.World.Enter();
        var game = GameMgr.Instance!;
        var hand = AvailableTilesMgr.Instance!;
        var start = test.StartCell()!;
        var label = MenuMgr.Instance!.GamePlayMenuScript!.PointsPanel!.GetComponentInChildren<Text>()!;
        Assert.Equal("0 points", label.text);

        // Wild tiles fit anywhere; the first one, of the start tile's element, is a shape match.
        var startType = start.TileOnThisBoardTile!.TileInfo.MyTileType;
        bool first = true;
        foreach (var cell in OutwardFrom(start))
        {
            // Only the first tile must share the start tile's element, which makes its point
            // certain; the rest may be of any element.
            var wild = WildTileInHand(hand, first ? startType : null);
            // The hand grows past a page: the player turns to the wild tile's page first.
            Tessera.Game.Tests.Hosting.HandPages.BringIntoView(clicks, wild);
            clicks.Tap(wild.GetComponent<RectTransform>()!);
            clicks.Tap(cell.GetComponent<RectTransform>()!);
            // Gives a placement up to one second. Running out does not fail here but at the
            // assertion below.
            for (int i = 0; i < 60 && TilePlacementMgr.Instance!.IsPlacementRunning; i++) clicks.Frames(1);
            Assert.True(cell.isATilePlacedAtThisPosition, $"the wild tile was not laid on {cell}");
            if (first)
            {
                // One match beside the start tile gives exactly one point, which also tests the
                // singular label.
                Assert.Equal(1, game.Points);
                Assert.Equal("1 point", label.text);
                Assert.Contains(TapFeedback.Instance!.RisingMarks, m => m.Cell == cell);
                var shot = test.Shoot(framesBefore: 0);
                Assert.True(LightPixels(shot, label.rectTransform.screenRect, accent: true) > 60, "the points are not drawn beside the board");
            }
            first = false;
        }
        Assert.True(game.GameIsOver);

        var overlay = MenuMgr.Instance!.GameOverCanvas!;
        // The card opens some time after the game is over, so it is awaited for up to 300 frames,
        // or 5 seconds.
        for (int i = 0; i < 300 && !overlay.activeSelf; i++) clicks.Frames(1);
        clicks.Frames(10);
        Assert.True(overlay.activeSelf, "the game-over card did not open");
        var onCard = overlay.GetComponentsInChildren<Text>().Single(t => t.name == "PointsText");
        // The total depends on which wild tiles were drawn, so the card is compared with the
        // game's own count and not with a fixed number.
        Assert.Equal(PointsDisplay.Describe(game.Points), onCard.text);
        Assert.Equal(onCard.text, label.text);
        var card = test.Shoot(framesBefore: 0);
        Assert.True(LightPixels(card, onCard.rectTransform.screenRect) > 60, "the points are not drawn on the card");
        var picture = GameBoardMgr.Instance!.GameBoardPanel!.screenRect;
        Assert.False(overlay.GetComponentsInChildren<RectTransform>().Single(r => r.name == "Rim").screenRect.Overlaps(picture),
            "the card lies on the board's picture");
    }

    [SkippableFact]
    public void TheTimerStandsStillWhileTheMenuIsOpen()
    {
        using var test = Boot(level: null, timerShown: true);
        var clicks = new OutsideClicks(test.Window);
        using var _ = test.World.Enter();
        var timer = Timer.Instance!;
        clicks.Frames(90);
        // Despite its name the value rises as time passes: after 1.5 seconds of frames it must be
        // above 1.
        Assert.True(timer._curCountDownValue > 1f, "the timer did not run before the menu opened");

        clicks.Key("Escape");
        Assert.True(MenuMgr.Instance!.MainMenuPanel!.activeInHierarchy, "Esc did not open the main menu");
        // Read after Escape has run its frames, so the menu is already open and the value should
        // be at rest.
        float opened = timer._curCountDownValue;
        string shown = timer._timerText!.text;
        var timerRect = timer._timerText.rectTransform.screenRect;
        var first = test.Shoot();
        clicks.Frames(150);
        var later = test.Shoot();
        // Compared exactly, since even one counted frame would change it; the 150 frames just run
        // would have added 2.5 seconds.
        Assert.Equal(opened, timer._curCountDownValue);
        Assert.Equal(shown, timer._timerText.text);
        Assert.Equal(0, Differences(first, later, timerRect));

        clicks.Key("Escape");
        Assert.False(MenuMgr.Instance.IsAnyMenuShowing, "Esc left the menu open");
        clicks.Frames(90);
        // 90 frames add 1.5 seconds, and the three run by Escape at most 0.05 more. Had the time
        // in the menu been made up on closing, the difference would be about 4.
        Assert.InRange(timer._curCountDownValue - opened, 1.4f, 1.7f);
    }

    /// <summary>
    /// Without a level no board setting is written, and without timerShown the timer's preference
    /// is left untouched.
    /// </summary>
    private static TestWindow Boot(Vector2? level, bool timerShown) => TestWindow.OpenGame(prepare: world =>
    {
        if (level is { } size)
            world.Prefs.SetString(GameModeConfig.GameConfigKey, new GameModeInfo { gameModeID = 0, boardSize = size, text = "fixture" }.ToJson());
        if (timerShown) world.Prefs.SetInt(Timer.CountDownKey, 1);
    });

    /// <summary>A wild tile's hand button, of the given element if asked; one is brought from the pool as the tile picker would.</summary>
    private static AvailableTile WildTileInHand(AvailableTilesMgr hand, TileData.TileTypes? element)
    {
        bool Wanted(Tessera.Engine.Core.GameObject tile) => element is null || tile.GetComponent<ArtTile>()!.TileInfo.MyTileType == element;
        var held = hand.CurrentlyAvailableBWTilesUI.FirstOrDefault(b => Wanted(b.TilePrefab!));
        if (held is not null) return held;
        var pooled = hand.UnusedBlackAndWhiteTiles.First(Wanted);
        // The tile is added by its ID, then its button is found by the very object taken from the
        // pool, so another wild tile in the hand cannot be mistaken for it.
        hand.AddTileByID(pooled.GetComponent<ArtTile>()!.TileInfo.TileID);
        return hand.CurrentlyAvailableBWTilesUI.Single(b => ReferenceEquals(b.TilePrefab, pooled));
    }

    /// <summary>
    /// Walks the board breadth first from the start tile. Each cell returned has a neighbour that
    /// is the start or comes earlier in the list, so laying tiles in this order never meets the
    /// refusal shown for a cell without a laid neighbour.
    /// </summary>
    private static IEnumerable<GameBoardTile> OutwardFrom(GameBoardTile start)
    {
        var seen = new HashSet<GameBoardTile> { start };
        var queue = new Queue<GameBoardTile>([start]);
        var order = new List<GameBoardTile>();
        while (queue.Count > 0)
            foreach (var next in queue.Dequeue().NeighboringBoardTiles)
                if (seen.Add(next))
                {
                    // Add is false for a cell already met, so each cell is queued and listed once
                    // and the walk ends.
                    queue.Enqueue(next);
                    order.Add(next);
                }
        return order;
    }

    // Pixels of the interface's light ink, or of its warm accent, inside a rectangle.
    private static int LightPixels(Texture shot, Rect area, bool accent = false)
    {
        // The tolerance of 40 used below also counts pixels somewhat off the pure ink, such as
        // softened letter edges.
        var ink = accent ? Theme.Accent : Theme.Ink;
        int count = 0;
        for (int y = (int)area.yMin; y < (int)area.yMax; y++)
            for (int x = (int)area.xMin; x < (int)area.xMax; x++)
                if (TestWindow.Near(shot.GetPixel(x, y), ink, 40)) count++;
        return count;
    }

    /// <summary>
    /// Counts pixels that differ by more than a tolerance of 2. Both pictures are read at the same
    /// coordinates, so they must be of the same window size.
    /// </summary>
    private static int Differences(Texture a, Texture b, Rect area)
    {
        int count = 0;
        for (int y = (int)area.yMin; y < (int)area.yMax; y++)
            for (int x = (int)area.xMin; x < (int)area.xMax; x++)
                if (!TestWindow.Near(a.GetPixel(x, y), b.GetPixel(x, y), 2)) count++;
        return count;
    }
}
