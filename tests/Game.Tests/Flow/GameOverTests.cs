/*
 * Checks what happens once the last free cell of the board is filled: the award, the analytics
 * events, the points sent to the backend, the animation and the chain of prompts that leads to the
 * next game. The first tests play real placements through Player, forcing a fitting tile into the
 * hand for each cell. The later ones set counters and flags and call GameMgr's handlers directly,
 * so a single link of the chain can be tested without a whole game. The order of that chain is
 * animation, save prompt, rate prompt and next game, with an interstitial requested on its turn.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Platform;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Flow;

public class GameOverTests
{
    /// <summary>
    /// Logged each time a check finds the board full, so its count can exceed the number of
    /// reports: a board filled again after an undo logs it twice but is reported once.
    /// </summary>
    private const string GameOverLine = "All board tiles filled--Game over  !!!!!!";

    /// <summary>
    /// The order is part of the expectation: the first test compares the events of the last
    /// placement with this list as a sequence.
    /// </summary>
    private static readonly string[] ReportOrder =
        { "CoinsRewardedPerGame", "SwapsUsedPerGame", "UndosPerGame", "WildTilesUsedPerGame", "ColoredTilesUsedPerGame", "LevelCompleted" };

    /// <summary>
    /// The caller takes over the host and must dispose it, which the tests do with "using var _ =
    /// host".
    /// </summary>
    private static (GameHost Host, ScriptedGameBackend Backend) Boot(int rows, int columns)
    {
        var host = GameHost.BootToGameOnBoard(rows, columns);
        return (host, host.ScriptedBackend);
    }

    /// <summary>
    /// Flattens the updates into name and value pairs, so a test sees the values sent however they
    /// were grouped. The query runs when it is enumerated and so includes what has arrived by then.
    /// </summary>
    private static IEnumerable<(string Name, int Value)> Sent(ScriptedGameBackend backend) =>
        backend.StatisticUpdates.SelectMany(u => u.Statistics.Select(s => (s.Name, s.Value)));

    [Fact]
    public void TheTwentyFourthPlacementOnAFiveByFiveBoardEndsTheGameAndReportsIt()
    {
        var (host, backend) = Boot(5, 5);
        using var _ = host;
        var player = new Player(host);
        var game = host.Game!;
        var cells = player.CellsOutwardFromTheStart().ToList();
        // A 5 x 5 board has 25 cells, and the start tile already holds one, which leaves 24 to
        // lay.
        Assert.Equal(24, cells.Count);
        // Only the game over pays, so the balance tells whether and how often it was raised.
        CoinsFixture.SetAwardsDirectly(host, (3, 100f));
        decimal start = CoinsFixture.Balance(host);

        // The tile for a cell is forced into the hand only after the one before it has been laid,
        // so it is chosen for the board as it stands. Stopping at 23 shows that one free cell is
        // enough to keep the game going.
        foreach (var cell in cells.Take(23)) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        Assert.Contains(host.Log.Lines, l => l.Text == "Total PlacedTiles: 23");
        Assert.False(game.GameIsOver);
        Assert.Equal(0, host.Log.Count(GameOverLine));
        Assert.Equal(start, CoinsFixture.Balance(host));
        Assert.Empty(backend.StatisticUpdates);

        // Marks where the last placement's events begin; skipping this many below leaves only
        // those, so their order can be compared exactly.
        int eventsBefore = host.Analytics.Events.Count;
        player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cells[23]), cells[23]);

        Assert.Contains(host.Log.Lines, l => l.Text == "Total PlacedTiles: 24");
        Assert.Equal(1, host.Log.Count(GameOverLine));
        Assert.True(game.GameIsOver);
        Assert.False(host.Get<GameBoardMgr>().GameBoardPanel!.gameObject.activeSelf);
        Assert.Equal(start + 100m, CoinsFixture.Balance(host));
        Assert.Equal(100, host.Analytics.Events.Single(e => e.Name == "CoinsRewardedPerGame")["CoinsAwarded"]);
        Assert.Equal(ReportOrder, host.Analytics.Events.Skip(eventsBefore).Select(e => e.Name));
        var finished = host.Analytics.Events.Last(e => e.Name == "LevelCompleted");
        Assert.Equal(0, finished["UndosUsed"]);
        Assert.Equal(0, finished["SwapsUsed"]);
        // A score above zero also gives the value sent to the backend some meaning: a report of 0
        // could not pass for the real points.
        Assert.True(game.Points > 0, "tiles of one element side by side are shape matches");
        // The coins and events are there as soon as the tile is laid, but the points sent to the
        // backend and the answer to them are looked for only after one more frame.
        host.Frame();
        Assert.Equal(new[] { ("Game Points", game.Points) }, Sent(backend));
        Assert.Equal(1, host.Log.Count("User statistics updated"));
    }

    [Fact]
    public void TheGameIsReportedOnceEvenWhenTheBoardIsFilledAgainAfterAnUndo()
    {
        var (host, backend) = Boot(3, 3);
        using var _ = host;
        var player = new Player(host);
        var game = host.Game!;
        var cells = player.CellsOutwardFromTheStart().ToList();
        CoinsFixture.SetAwardsDirectly(host, (3, 100f));
        decimal start = CoinsFixture.Balance(host);

        // One undo before the game is over: it is the count the later undos are measured from.
        foreach (var cell in cells.Take(7)) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        // On a 3 x 3 board eight cells are free. Seven are laid, the seventh is undone and laid
        // again, and the eighth then ends the game with one undo on record.
        player.Undo();
        player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cells[6]), cells[6]);
        player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cells[7]), cells[7]);
        Assert.True(game.GameIsOver);
        Assert.Equal(1, game.UndosCountAfterIntialGameOver);
        int pointsAtGameOver = game.Points;
        // The cells are hidden while the animation runs; after it, before the prompts, play can go on.
        host.RunFor(2f);

        // The two seconds above outlast the 1.5 second animation but end well before the save
        // prompt, which comes five seconds after it. The undo therefore happens on a visible board
        // with no prompt in the way.
        player.Undo();
        player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cells[7]), cells[7]);

        // The full board is noticed twice, yet the award, each event and the backend's statistic
        // may come only once. The undo made after the first game over must not show in the
        // reported count either, which stays 1.
        Assert.Equal(2, host.Log.Count(GameOverLine));
        // The undo took the last placement's point back and laying it again earned it again.
        Assert.Equal(pointsAtGameOver, game.Points);
        Assert.Equal(1, game.UndosCountAfterIntialGameOver);
        Assert.Equal(start + 100m, CoinsFixture.Balance(host));
        Assert.All(ReportOrder, name => Assert.Equal(1, host.Analytics.Count(name)));
        Assert.Equal(1, host.Analytics.Events.Single(e => e.Name == "UndosPerGame")["UndosUsed"]);
        Assert.Equal(new[] { ("Game Points", pointsAtGameOver) }, Sent(backend));

        // The second full board is animated again: the tiles that stayed get a second glow sprite.
        Assert.False(host.Get<GameBoardMgr>().GameBoardPanel!.gameObject.activeSelf);
        var tiles = game.PlacedTilesParent!.transform.children.ToList();
        Assert.Equal(9, tiles.Count);
        // Of the nine tiles, the start tile and the seven left in place went through both
        // animations and carry two glows. The one laid again joined only the second and carries
        // one.
        Assert.Equal(1, tiles.Count(t => Glows(t).Count == 1));
        Assert.Equal(8, tiles.Count(t => Glows(t).Count == 2));
    }

    [Fact]
    public void ARefusedStatisticIsLoggedAndTheGameIsStillOver()
    {
        var (host, backend) = Boot(3, 3);
        using var _ = host;
        var player = new Player(host);
        // Set before the game is played, so the report sent at its end is the one refused.
        backend.StatisticsFailure = new BackendError(BackendErrorKind.Invalid, "Not logged in");
        foreach (var cell in player.CellsOutwardFromTheStart()) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        Assert.True(host.Game!.GameIsOver);
        host.Frame();
        // The service's own words, and beside them what they are about.
        var refusal = Assert.Single(host.Log.Lines, l => l.Level == Tessera.Engine.Diagnostics.LogLevel.Error && l.Text == "Not logged in");
        Assert.Equal($"the game backend did not take a game's {host.Game.Points} points", refusal.About);
        Assert.Equal(0, host.Log.Count("User statistics updated"));
    }

    [Fact]
    public void TilesShrinkToFourFifthsMidwayAndTheGlowFadesFromSixToItsEndValues()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var player = new Player(host);
        var game = host.Game!;
        var camera = Camera.MainOf(host.World)!;
        // Kept from before the animation, because the game over changes the camera's glow and must
        // put exactly these values back.
        var scene = (camera.glowEnabled, camera.glowIntensity, camera.glowScattering);
        float total = host.Get<GameModeConfig>().GameOverAnimationTime;
        // The times expected below are worked out from 1.5 seconds: the midpoint is 0.75 and half
        // the way there 0.375. A changed setting fails here, where the reason is plain.
        Assert.Equal(1.5f, total);
        var cells = player.CellsOutwardFromTheStart().ToList();
        foreach (var cell in cells.Take(7)) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        var initial = host.Get<TilePlacementMgr>().GetTileScaleValueForBaord();

        // The last tile is recorded as the player's and the check made directly, so the first values can be read.
        BoardFixture.RecordWildTileAsLaidDirectly(host, cells[7]);
        // Nothing runs between this call and the assertions, so they see the values the animation
        // starts from, before a frame has moved them.
        game.CheckForGameOver();

        Assert.True(camera.glowEnabled);
        Assert.Equal(6f, camera.glowScattering);
        Assert.Equal(6f, camera.glowIntensity);
        Assert.Equal(initial, TileScale(game));
        Assert.All(game.PlacedTilesParent!.transform.children, t =>
        {
            var glow = Assert.Single(Glows(t));
            Assert.Equal(GameMgr.GlowSpriteScale, glow.transform.localScale);
        });
        Assert.True(game.__particleSystem!.isPlaying);
        Assert.True(game.generatedRandomCompliment);
        Assert.True(game.__complimentText!.gameObject.activeSelf);
        Assert.Contains(game.__complimentText.text, GameOverLayout.Compliments);

        var samples = new List<(float Time, float Ratio, float Scattering, float Intensity)>();
        // The clock is read as a double and turned into a float only after the subtraction, which
        // keeps the short sample times exact.
        double start = host.World.Time.timeAsDouble;
        // The board stays hidden as long as the animation runs, so its return ends the sampling.
        // The limit of 200 samples turns an animation that never ends into a failure instead of a
        // hang.
        while (host.Get<GameBoardMgr>().GameBoardPanel!.gameObject.activeSelf == false)
        {
            host.Frame();
            samples.Add(((float)(host.World.Time.timeAsDouble - start), TileScale(game).X / initial.X, camera.glowScattering, camera.glowIntensity));
            Assert.True(samples.Count < 200, "the animation never ended");
        }

        var smallest = samples.MinBy(s => s.Ratio);
        Assert.Equal(0.8f, smallest.Ratio, 3);
        // Samples are taken once per frame and seldom fall exactly on the midpoint, hence the
        // tolerance of 0.02 seconds.
        Assert.Equal(0.75f, smallest.Time, 0.02f);
        // The shrinking is even: halfway to the midpoint half of the 0.2 is gone, so the ratio is
        // 1 - 0.1 = 0.9. The small margin on the time absorbs float rounding.
        Assert.Equal(0.9f, samples.First(s => s.Time >= 0.375f - 1e-4f).Ratio, 2);
        Assert.Contains(samples, s => s.Scattering == 2f && s.Intensity == 1f);
        // The last sample is taken when the scene's own glow settings are already back. They may
        // lie above the faded values, so it is left out of the check that the glow never rises.
        var fading = samples.SkipLast(1).ToList();
        Assert.True(fading.Zip(fading.Skip(1)).All(p => p.Second.Scattering <= p.First.Scattering && p.Second.Intensity <= p.First.Intensity));
        Assert.Equal(total, samples[^1].Time, 0.04f);

        // Put back: full size, the board shown, the scene's glow settings; the glow sprites stay.
        Assert.Equal(initial, TileScale(game));
        Assert.Equal(scene, (camera.glowEnabled, camera.glowIntensity, camera.glowScattering));
        Assert.All(game.PlacedTilesParent!.transform.children, t => Assert.Single(Glows(t)));

        // Five seconds later the compliment goes and the save prompt comes.
        host.RunFor(4.9f);
        // 4.9 seconds stop just short of the five second wait, and the 0.2 added below bring it to
        // 5.1, just past it. The prompt is thus held to its time from both sides.
        Assert.False(game.__canvasSaveToGallery!.activeSelf);
        Assert.True(game.generatedRandomCompliment);
        host.RunFor(0.2f);
        Assert.True(game.__canvasSaveToGallery.activeSelf);
        Assert.False(game.generatedRandomCompliment);
        Assert.False(game.__complimentText.gameObject.activeSelf);
        // The rate prompt does not come together with the save prompt; it has to wait until that
        // one has been answered.
        Assert.False(game.__canvasRateMe!.activeSelf);
    }

    [Fact]
    public void OneComplimentIsDrawnPerAnimationAndEveryOneCanComeUp()
    {
        using var host = GameHost.BootToGame();
        var game = host.Game!;
        Assert.Equal(GameOverLayout.Compliments, game.Compliments);

        // The flag says that this animation already has its compliment. While it is set, a further
        // call must leave the text alone, and "kept" is a text a new draw would replace.
        game.generatedRandomCompliment = true;
        game.CurrentCompliment = "kept";
        game.PickRandomCompliment();
        Assert.Equal("kept", game.CurrentCompliment);

        var seen = new HashSet<string>();
        // The flag is cleared on each pass, or only the first would draw. 300 draws make a miss
        // very unlikely: with ten compliments drawn evenly, a given one stays away with a chance
        // of 0.9 to the power of 300, about 2 in 10^14.
        for (int i = 0; i < 300; i++)
        {
            game.generatedRandomCompliment = false;
            game.PickRandomCompliment();
            seen.Add(game.CurrentCompliment);
        }
        Assert.Equal(GameOverLayout.Compliments.ToHashSet(), seen);
    }

    /// <summary>
    /// The prompt is due when the counter divides evenly by the cadence: with a cadence of 3,
    /// counters 0 and 3 show it and 1 does not. A game already rated never shows it, even on its
    /// turn.
    /// </summary>
    [Theory]
    // hasRated, RateMeFrequency, game-over counter, prompt shown
    [InlineData(false, 3, 0, true)]
    [InlineData(false, 3, 1, false)]
    [InlineData(false, 3, 3, true)]
    [InlineData(true, 3, 0, false)]
    [InlineData(true, 3, 3, false)]
    [InlineData(false, 0, 0, true)]  // a cadence of 0: only while the counter is 0
    [InlineData(false, 0, 2, false)]
    [InlineData(false, -1, 5, true)] // -1: every time
    public void TheRatePromptComesAtItsCadenceUntilTheGameIsRated(bool hasRated, int frequency, int counter, bool shown)
    {
        using var host = GameHost.BootToGame();
        var game = host.Game!;
        host.Get<GameModeConfig>().HasRated = hasRated;
        host.Get<AppMgr>().GameOverCounter = counter;
        game.RateMeFrequency = frequency;

        // Called directly as the step after the save prompt, so no game has to be played to the
        // end to reach the decision.
        game.HandleFinishedSaveGalleryMessage();

        Assert.Equal(shown, game.__canvasRateMe!.activeSelf);
        // Without the prompt the chain goes straight on to the next game.
        Assert.Equal(shown ? counter : counter + 1, host.Get<AppMgr>().GameOverCounter);
    }

    [Theory]
    // GameOversUntilInterstitialAd, game-over counter, interstitial asked for
    [InlineData(1, 0, true)]
    [InlineData(1, 7, true)]
    [InlineData(-1, 3, true)]
    [InlineData(0, 0, true)] // a cadence of 0: only the first game after start
    [InlineData(0, 1, false)]
    [InlineData(3, 1, false)]
    [InlineData(3, 6, true)]
    public void TheNextGameStartsWithAnInterstitialOnItsTurn(int frequency, int counter, bool interstitial)
    {
        using var host = GameHost.BootToGame();
        var game = host.Game!;
        host.Get<ConfigMgr>().GameOversUntilInterstitialAd = frequency;
        host.Get<AppMgr>().GameOverCounter = counter;
        // Starting the game may have logged requests of its own, so only the increase caused by
        // the call below is judged.
        int requestsBefore = host.Log.Lines.Count(l => l.Text == "requesting interstatial ad");

        game.HandleFinishedRateMeMessage();

        Assert.Equal(interstitial ? 1 : 0, host.Log.Lines.Count(l => l.Text == "requesting interstatial ad") - requestsBefore);
        Assert.Equal(counter + 1, host.Get<AppMgr>().GameOverCounter);
        host.Frames(3);
        // A different GameMgr after a few frames proves that a new game was really started and the
        // old one not merely reset. That happens with or without an advertisement.
        Assert.NotSame(game, host.Game);
    }

    [Fact]
    public void DecliningBothPromptsLeadsToTheNextGame()
    {
        using var host = GameHost.BootToGame();
        var game = host.Game!;
        // With the counter still at 0 and the game not rated, a cadence of 3 makes the rate prompt
        // due, so both prompts appear in this run.
        game.RateMeFrequency = 3;
        host.Get<GameModeConfig>().HasRated = false;
        game.__canvasSaveToGallery!.SetActive(true);
        host.Frame();

        host.Tap(Decline(game.__canvasSaveToGallery));
        Assert.False(game.__canvasSaveToGallery.activeSelf);
        Assert.True(game.__canvasRateMe!.activeSelf);
        // Declining the first prompt must not start the next game yet; only the answer to the
        // second does.
        Assert.Same(game, host.Game);

        host.Tap(Decline(game.__canvasRateMe));
        host.Frames(3);
        Assert.NotSame(game, host.Game);
        Assert.Equal(1, host.Get<AppMgr>().GameOverCounter);
    }

    /// <summary>
    /// The result is the plain remainder, 7 % 3 = 1, and 0 means it is the prompt's turn. A cadence
    /// of 0 cannot be divided by, so the counter itself comes back and only a counter of 0 is a
    /// turn. With -1 the remainder is 0 for each counter, which means every time.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 2)]
    [InlineData(7, 7, 0)]
    [InlineData(7, 3, 1)]
    [InlineData(6, 3, 0)]
    [InlineData(5, -1, 0)]
    public void CadenceRemainderLeavesTheCounterForACadenceOfZero(int counter, int frequency, int remainder) =>
        Assert.Equal(remainder, GameMgr.CadenceRemainder(counter, frequency));

    // --- Fixtures ---

    private static Tessera.Engine.Ui.Button Decline(GameObject layer) =>
        layer.GetComponentsInChildren<Tessera.Engine.Ui.Button>().Single(b => b.name == "Decline");

    /// <summary>
    /// Looks only at the tile's direct children and counts a sprite only if it glows and has the
    /// game over's sorting order, so the tile's other sprites are left out. The pattern also drops
    /// children without a renderer, which is why the later null-forgiving step holds.
    /// </summary>
    private static List<SpriteRenderer> Glows(Tessera.Engine.Core.Transform tile) =>
        tile.children.Select(c => c.gameObject.GetComponent<SpriteRenderer>()).Where(r => r is { glow: true, sortingOrder: GameOverLayout.GlowOrder }).Select(r => r!).ToList();

    /// <summary>
    /// The first placed tile stands for them all; at least one tile must be on the board.
    /// </summary>
    private static Vector3 TileScale(GameMgr game) => game.PlacedTilesParent!.transform.children[0].localScale;
}
