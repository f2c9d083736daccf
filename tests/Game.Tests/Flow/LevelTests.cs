/*
 * Checks how the chosen level and the swap and undo counts are stored, read back at a start,
 * changed by play and carried from one game to the next. The tests boot a game through GameHost on
 * in-memory preferences, often seeded by StoredBefore with what an earlier run would have left.
 * They then act through the new-game panel or GameModeConfig, let a few frames run so that a new
 * game can replace the old one, and compare the config, the preferences and the running game. The
 * restart count is a static on NewGame that belongs to the current world, so Restarts makes the
 * host's world current before reading it.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Flow;

public class LevelTests
{
    /// <summary>
    /// Compared as exact text, so the order of the fields and the way numbers and booleans are
    /// written count as much as the values. It has to match the first entry of
    /// GameData.LevelList(), whose 3 x 5 board gives the 15 cells asserted further down.
    /// </summary>
    private const string DefaultLevelJson =
        "{\"gameModeID\":0,\"gameType\":0,\"boardSize\":{\"x\":3,\"y\":5},\"biasedTiles\":true,\"text\":\"Easy\"}";

    /// <summary>Preferences as an earlier run left them on disk.</summary>
    private static MemoryPreferencesStorage StoredBefore(Action<Preferences> write)
    {
        // A full boot comes first and the write after it, so the caller's values win over anything
        // the boot itself put under the same keys.
        var storage = new MemoryPreferencesStorage();
        using (var setup = GameHost.Boot(storage))
        {
            write(setup.World.Prefs);
            // The explicit save is what brings the values into storage.Text, which is all that
            // gets carried over to the returned storage.
            setup.World.Prefs.Save();
        }
        // A new storage object starts from the text alone, as a new process would, and shares no
        // in-memory state with the run that wrote it.
        return new MemoryPreferencesStorage(storage.Text);
    }

    /// <summary>
    /// The argument is an index into the level list. It equals the level's gameModeID, which the
    /// test of the shipped levels checks.
    /// </summary>
    private static MemoryPreferencesStorage StoredLevel(int level) =>
        StoredBefore(p => p.SetString(GameModeConfig.GameConfigKey, GameData.LevelList()[level].ToJson()));

    /// <summary>
    /// Builds separate preferences from the storage's text, so a value the running game has only
    /// set in memory does not show up here. Compare host.World.Prefs, which sees unsaved values
    /// too.
    /// </summary>
    private static Preferences OnDisk(MemoryPreferencesStorage storage) =>
        new(new MemoryPreferencesStorage(storage.Text), new Logger(() => 0));

    /// <summary>
    /// Goes through host.Game on each call because a restart replaces the game and its panel with
    /// it. A NewGame kept from before a restart belongs to the old game.
    /// </summary>
    private static NewGame LevelSelector(GameHost host) => host.Game!.__newGameScript!;

    /// <summary>What the menus do when a game starts: the slider shows the current level.</summary>
    private static NewGame ShowCurrentLevelOnSlider(GameHost host)
    {
        // Setting the slider also sets selectedGameMode, which the restart and new-game paths work
        // from; with nothing selected, a click on new game does nothing.
        var newGame = LevelSelector(host);
        newGame.SetSliderToGameLevel(host.Get<GameModeConfig>().CurrentGameLevel);
        return newGame;
    }

    /// <summary>
    /// Inactive children are included so that a button can be found on a panel that is still
    /// closed. Single makes a missing name or two components of the same type and name fail here
    /// rather than tap the wrong one.
    /// </summary>
    private static T Child<T>(GameObject root, string name) where T : Component =>
        root.GetComponentsInChildren<T>(includeInactive: true).Single(c => c.name == name);

    private static int Restarts(GameHost host)
    {
        // The static resolves to the current world's count. With two hosts alive, leaving this out
        // would read whichever world was made current last.
        host.World.MakeCurrent();
        return NewGame.gamePlayThroughsThisLevel;
    }

    [Fact]
    public void FirstStartStoresTheDefaultLevelAtOnceAndWritesTheCounters()
    {
        var storage = new MemoryPreferencesStorage();
        using var host = GameHost.BootToGame(storage);
        var prefs = host.World.Prefs;

        Assert.Equal(DefaultLevelJson, prefs.GetString(GameModeConfig.GameConfigKey));
        // A negative count means unlimited, so a fresh install starts with unlimited swaps and
        // undos.
        Assert.Equal(-1, prefs.GetInt(GameModeConfig.AvailableSwapsKey));
        Assert.Equal(-1, prefs.GetInt(GameModeConfig.AvailableUndosKey));
        // Asked separately because a stored 0 and an absent key could both read as 0.
        Assert.True(prefs.HasKey(GameModeConfig.HasRatedKey));
        Assert.Equal(0, prefs.GetInt(GameModeConfig.HasRatedKey));

        // The level reached the disk without waiting for a later save.
        Assert.Equal(DefaultLevelJson, OnDisk(storage).GetString(GameModeConfig.GameConfigKey));
    }

    [Fact]
    public void ALaterStartWritesNothingWhenNothingChanged()
    {
        // Each write is flushed to the disk before the first frame can show: a start that only reads the level,
        // the coins and the account back must not write them again.
        var first = new MemoryPreferencesStorage();
        // The earlier run must have something other than the default to leave behind, hence level
        // 2. Its host is disposed before the text is copied, so a write made on shutdown is
        // included.
        using (var earlier = GameHost.Boot(first))
        {
            earlier.Frame();
            earlier.Get<GameModeConfig>().ChangeGameConfig(GameData.LevelList()[2]);
            earlier.Frames(30);
        }
        // The new storage counts its writes from zero, so only the second start is measured.
        var storage = new MemoryPreferencesStorage(first.Text);
        using var host = GameHost.Boot(storage);
        host.Frames(30);

        Assert.Equal(2, host.Get<GameModeConfig>().CurrentGameLevel);
        // The count catches a start that writes the same values again, which the comparison of the
        // text cannot see.
        Assert.Equal(0, storage.Writes);
        Assert.Equal(first.Text, storage.Text);
    }

    [Fact]
    public void StoredLevelIsAppliedAsItWasStoredNotAsTheListHasIt()
    {
        // The id places the level in the list, while size, bias and text come from the stored
        // JSON. 5 x 7 has to give a board of 35 cells.
        var stored = new GameModeInfo
        {
            gameModeID = 2, gameType = GameModeInfo.GameMode.ALittleHarder, boardSize = new Vector2(5, 7), biasedTiles = false, text = "older",
        };
        using var host = GameHost.BootToGame(StoredBefore(p => p.SetString(GameModeConfig.GameConfigKey, stored.ToJson())));
        var config = host.Get<GameModeConfig>();

        Assert.Equal(2, config.CurrentGameLevel);
        Assert.Equal(new Vector2(5, 7), config.BoardSize);
        Assert.False(config.IsBiasedTilesOn);
        Assert.Equal(35, host.Game!.TotalBoardTiles);
        // A stored level that can be used must not take the path for unusable ones, which logs an
        // error and puts the default in its place.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The cases run from text that does not parse, through JSON of the wrong shape or type, to
    /// well-formed levels with a value out of range: a side of 0, 13 or 1e30, an id outside 0 to 6,
    /// and a gameType the enum does not define. Each has to end at the default level without
    /// stopping the start.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"gameModeID\":1,\"gameType\":1,\"boardSize\":{\"x\":0,\"y\":5},\"biasedTiles\":true,\"text\":\"x\"}")]
    [InlineData("{\"gameModeID\":1,\"gameType\":1,\"boardSize\":{\"x\":13,\"y\":5},\"biasedTiles\":true,\"text\":\"x\"}")]
    [InlineData("{\"gameModeID\":1,\"gameType\":1,\"boardSize\":{\"x\":5,\"y\":1e30},\"biasedTiles\":true,\"text\":\"x\"}")]
    [InlineData("{\"gameModeID\":1,\"gameType\":1,\"boardSize\":{\"x\":\"five\",\"y\":5},\"biasedTiles\":true,\"text\":\"x\"}")]
    [InlineData("{\"gameModeID\":99,\"gameType\":1,\"boardSize\":{\"x\":5,\"y\":5},\"biasedTiles\":true,\"text\":\"x\"}")]
    [InlineData("{\"gameModeID\":-1,\"gameType\":1,\"boardSize\":{\"x\":5,\"y\":5},\"biasedTiles\":true,\"text\":\"x\"}")]
    [InlineData("{\"gameModeID\":1,\"gameType\":42,\"boardSize\":{\"x\":5,\"y\":5},\"biasedTiles\":true,\"text\":\"x\"}")]
    public void UnusableStoredLevelIsReplacedByTheDefaultLevelAndStored(string storedLevel)
    {
        var storage = StoredBefore(p => p.SetString(GameModeConfig.GameConfigKey, storedLevel));
        using var host = GameHost.BootToGame(storage);
        var config = host.Get<GameModeConfig>();

        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("stored level"));
        Assert.Equal(0, config.CurrentGameLevel);
        Assert.Equal(new Vector2(3, 5), config.BoardSize);
        Assert.Equal(DefaultLevelJson, host.World.Prefs.GetString(GameModeConfig.GameConfigKey));
        // The replacement must be on disk as well as in memory, or the next start would meet the
        // same unusable text again.
        Assert.Equal(DefaultLevelJson, OnDisk(storage).GetString(GameModeConfig.GameConfigKey));
        Assert.Equal(15, host.Game!.TotalBoardTiles);
    }

    [Fact]
    public void ShippedLevelsGetHarderStepByStepAndAreAllPlayable()
    {
        var levels = GameData.LevelList();
        // GetValues returns the modes in ascending order, so the list must hold each mode once and
        // in that order.
        Assert.Equal(Enum.GetValues<GameModeInfo.GameMode>(), levels.Select(l => l.gameType));
        // Ids equal list positions. The tests here rely on that when they use a level number as an
        // index into the list.
        Assert.Equal(Enumerable.Range(0, 7), levels.Select(l => l.gameModeID));
        Assert.Equal(0, GameData.DefaultLevel);
        for (int i = 0; i < levels.Count; i++)
        {
            var size = levels[i].boardSize;
            Assert.True(GameModeConfig.IsPlayableSize(size), $"level {i}: {size}");
            // An odd width has a middle column for the start tile: 5 % 2 is 1 and passes, 6 % 2 is
            // 0 and fails.
            Assert.True((int)size.X % 2 == 1, $"level {i} starts off centre: {size}");
            if (i == 0) continue;
            var before = levels[i - 1];
            float cells = size.X * size.Y, cellsBefore = before.boardSize.X * before.boardSize.Y;
            // Neither measure may ease off: the board never shrinks, and once a level has
            // biasedTiles off no later level turns it on again.
            Assert.True(cells >= cellsBefore && (before.biasedTiles || !levels[i].biasedTiles), $"level {i} is easier than level {i - 1}");
            // Given the check above, at least one measure must also move. Two levels of 15 cells
            // pass only if the first is biased and the second is not.
            Assert.True(cells > cellsBefore || before.biasedTiles != levels[i].biasedTiles, $"level {i} is no harder than level {i - 1}");
        }
    }

    [Fact]
    public void ChoosingALevelOnTheNewGamePanelStartsItsGameWithItsWildTiles()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<GameModeConfig>();
        var app = host.Get<AppMgr>();
        var firstGame = host.Game;
        var newGame = ShowCurrentLevelOnSlider(host);
        // The panel has to be open before its button can be tapped.
        newGame.gameObject.SetActive(true);

        newGame.SetSliderToGameLevel(6);
        Assert.Equal("All-nighter", newGame.SliderText!.text);
        // The choice takes effect with the next game, not in the running one.
        Assert.Equal(0, config.CurrentGameLevel);
        host.Tap(Child<Button>(newGame.gameObject, "NewGameButton"));
        host.Frames(3);

        Assert.NotSame(firstGame, host.Game);
        Assert.Equal(6, config.CurrentGameLevel);
        // The last level grants four wild tiles; the second half of the test shows that the count
        // drops back to two when another level is chosen, so it is set anew for each game.
        Assert.Equal(4, config.AvailableBlackAndWhiteTiles);
        var chosen = GameData.LevelList()[6];
        Assert.Equal(chosen.boardSize, config.BoardSize);
        Assert.Equal(chosen.biasedTiles, config.IsBiasedTilesOn);
        Assert.Equal((int)(chosen.boardSize.X * chosen.boardSize.Y), host.Game!.TotalBoardTiles);
        Assert.Equal(GameData.LevelList()[6].ToJson(), host.World.Prefs.GetString(GameModeConfig.GameConfigKey));
        // Leaving a running game through the panel counts as a game over, so the counter goes up
        // although the board was not filled.
        Assert.Equal(1, app.GameOverCounter);
        Assert.Equal(6, host.Analytics.Events.Single(e => e.Name == "SwitchGameLevel")["NextLevelChosen"]);

        // Any other level deals two wild tiles again.
        newGame = ShowCurrentLevelOnSlider(host);
        newGame.gameObject.SetActive(true);
        newGame.SetSliderToGameLevel(5);
        host.Tap(Child<Button>(newGame.gameObject, "NewGameButton"));
        host.Frames(3);
        Assert.Equal(5, config.CurrentGameLevel);
        Assert.Equal(2, config.AvailableBlackAndWhiteTiles);
    }

    [Fact]
    public void SliderCoversTheSevenLevelsAndIgnoresNumbersBeyondThem()
    {
        using var host = GameHost.BootToGame();
        var newGame = LevelSelector(host);
        var slider = newGame.modeSlectioinSlider!;

        newGame.SetSliderToGameLevel(4);
        Assert.Equal(0f, slider.minValue);
        Assert.Equal(6f, slider.maxValue);
        Assert.Equal(4f, slider.value);
        Assert.Equal(4, newGame.selectedGameMode!.gameModeID);
        Assert.Equal("Hard", newGame.SliderText!.text);
        // A change of level logs its number. That line is what lets the check for "7" below prove
        // that a refused number never got as far as the log.
        Assert.Contains(host.Log.Lines, l => l.Text == "4");

        // A refused number must leave slider, selection and label together at level 4, not clamp
        // to the nearest end.
        foreach (int beyond in new[] { 7, -1, int.MaxValue })
        {
            newGame.SetSliderToGameLevel(beyond);
            Assert.Equal(4f, slider.value);
            Assert.Equal(4, newGame.selectedGameMode!.gameModeID);
            Assert.Equal("Hard", newGame.SliderText.text);
        }
        // The slider's handler takes a raw float. Cast to int, -0.5 would become 0 and pass for
        // the first level, and NaN fails every comparison, so a check that only looks for "too
        // small" or "too large" would let it through.
        foreach (float beyond in new[] { 7f, 7.5f, -0.5f, float.NaN })
        {
            newGame.HandleSliderValueChange(beyond);
            Assert.Equal(4, newGame.selectedGameMode!.gameModeID);
        }
        Assert.DoesNotContain(host.Log.Lines, l => l.Text == "7");

        // The player presses the middle of the slider.
        newGame.gameObject.SetActive(true);
        host.Frame();
        host.Tap(slider);
        // The middle of the range 0 to 6 is 3, the level named "Harder".
        Assert.Equal(3f, slider.value);
        Assert.Equal("Harder", newGame.SliderText.text);
    }

    [Fact]
    public void NewGameWithNoLevelSelectedDoesNothing()
    {
        using var host = GameHost.BootToGame();
        var game = host.Game;
        var selector = LevelSelector(host);
        // The menus put the current level on the slider when a game starts: nothing selected is the odd case.
        Assert.NotNull(selector.selectedGameMode);
        selector.selectedGameMode = null;
        selector.HandleNewGameClick(true);
        host.Frames(3);
        Assert.Same(game, host.Game);
        // The click has to give up before it counts a game over, not only before it loads a new
        // game.
        Assert.Equal(0, host.Get<AppMgr>().GameOverCounter);
    }

    [Fact]
    public void TenRestartsReplayTheLevelAndTheEleventhGameOverOffersTheNextLevel()
    {
        using var host = GameHost.BootToGame();
        var app = host.Get<AppMgr>();
        var config = host.Get<GameModeConfig>();
        // The panel is looked up and its slider set again in each round, since every restart
        // brings a new game. The count climbs from 1 to 10 without the prompt opening.
        for (int restart = 1; restart <= 10; restart++)
        {
            var game = host.Game;
            var newGame = ShowCurrentLevelOnSlider(host);
            newGame.GamePlaysIncrementAndRestart();
            host.Frames(3);
            Assert.NotSame(game, host.Game);
            Assert.Equal(restart, Restarts(host));
            Assert.Equal(restart, app.GameOverCounter);
            Assert.Equal(0, config.CurrentGameLevel);
            Assert.False(LevelSelector(host).advanceLevelCanvas!.activeSelf);
        }

        // With the count at 10, the next game over opens the prompt instead of restarting: the
        // game object stays the same and the game-over counter waits at 10.
        var eleventh = host.Game;
        var selector = ShowCurrentLevelOnSlider(host);
        selector.GamePlaysIncrementAndRestart();
        host.Frames(3);
        var prompt = selector.advanceLevelCanvas!;
        Assert.True(prompt.activeSelf);
        Assert.Same(eleventh, host.Game);
        Assert.Equal(10, app.GameOverCounter);

        // Accepting does what the prompt held back: it stores level 1, starts a new game, counts
        // the eleventh game over and sets the restart count to 0.
        host.Tap(Child<Button>(prompt, "AdvanceButton"));
        host.Frames(3);
        Assert.NotSame(eleventh, host.Game);
        Assert.Equal(1, config.CurrentGameLevel);
        Assert.Equal(GameData.LevelList()[1].ToJson(), host.World.Prefs.GetString(GameModeConfig.GameConfigKey));
        Assert.Equal(0, Restarts(host));
        Assert.Equal(11, app.GameOverCounter);
    }

    [Fact]
    public void RestartCountOutlivesTheSceneButNotAnotherWorld()
    {
        // Both hosts stay alive to the end, and the first is read after the second has booted, so
        // a count shared between worlds would show up as equal numbers.
        using var first = GameHost.BootToGame();
        ShowCurrentLevelOnSlider(first).GamePlaysIncrementAndRestart();
        first.Frames(3);
        using var second = GameHost.BootToGame();
        Assert.Equal(1, Restarts(first));
        Assert.Equal(0, Restarts(second));
    }

    /// <summary>The game over after ten restarts at one level: the advance-level prompt stands open.</summary>
    private static NewGame ShowAdvanceLevelPrompt(GameHost host)
    {
        var selector = ShowCurrentLevelOnSlider(host);
        // Stands in for playing ten restarts. The static is written without making the host's
        // world current, so call this while that world is the current one, as it is just after its
        // boot.
        NewGame.gamePlayThroughsThisLevel = 10;
        selector.GamePlaysIncrementAndRestart();
        host.Frame();
        return selector;
    }

    [Fact]
    public void AdvancingFromTheLastLevelRestartsItWithTheCountReset()
    {
        using var host = GameHost.BootToGame(StoredLevel(6));
        var app = host.Get<AppMgr>();
        var config = host.Get<GameModeConfig>();
        var selector = ShowAdvanceLevelPrompt(host);
        var game = host.Game;

        host.Tap(Child<Button>(selector.advanceLevelCanvas!, "AdvanceButton"));
        host.Frames(3);

        Assert.NotSame(game, host.Game);
        // There is no level after index 6, so accepting keeps the level but still starts a new
        // game and clears the count.
        Assert.Equal(6, config.CurrentGameLevel);
        Assert.Equal(4, config.AvailableBlackAndWhiteTiles);
        Assert.Equal(0, Restarts(host));
        Assert.Equal(1, app.GameOverCounter);
    }

    [Fact]
    public void DecliningKeepsTheLevelAndAsksAgainOnlyAfterTenMoreGames()
    {
        using var host = GameHost.BootToGame(StoredLevel(3));
        var config = host.Get<GameModeConfig>();
        var selector = ShowAdvanceLevelPrompt(host);
        var game = host.Game;

        host.Tap(Child<Button>(selector.advanceLevelCanvas!, "DeclineButton"));
        host.Frames(3);

        Assert.NotSame(game, host.Game);
        Assert.Equal(3, config.CurrentGameLevel);
        // Declining starts a new game too. The count back at 0 is what puts off the next prompt,
        // as it opens only once the count has reached 10 again.
        Assert.Equal(0, Restarts(host));
        Assert.False(LevelSelector(host).advanceLevelCanvas!.activeSelf);
    }

    /// <summary>
    /// Lets each case run against both counts, which have to follow the same rules.
    /// </summary>
    public enum Counter { Swaps, Undos }

    [Theory]
    [InlineData(-1, 5, -1)]                       // unlimited stays unlimited
    [InlineData(-7, 5, -7)]                       // any negative count is unlimited
    [InlineData(0, 4, 4)]
    [InlineData(3, 2, 5)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]   // a sum never wraps round into "unlimited"
    [InlineData(3, -10, 0)]                       // nor does a negative amount
    public void AddingFollowsTheUnlimitedRule(int before, int addBy, int after)
    {
        foreach (var counter in Enum.GetValues<Counter>())
        {
            // A new host for each counter, so that the stored -1 AssertCount relies on comes from
            // an untouched start.
            using var host = GameHost.BootToGame();
            var config = host.Get<GameModeConfig>();
            Set(config, counter, before);
            if (counter == Counter.Swaps) config.AddSwaps(addBy);
            else config.AddUndos(addBy);
            // Adding to 0 changes the count and must be stored; an unlimited count is left alone
            // and nothing is written.
            AssertCount(host, counter, after, stored: before >= 0);
        }
    }

    [Theory]
    [InlineData(-1, 1, -1)]
    [InlineData(-7, 1, -7)]
    [InlineData(0, 1, 0)]     // a spent count stays spent
    [InlineData(2, 1, 1)]
    [InlineData(1, 3, 0)]     // removing too many empties the count, it does not make it unlimited
    public void RemovingOnlyDecreasesAPositiveCount(int before, int removeBy, int after)
    {
        foreach (var counter in Enum.GetValues<Counter>())
        {
            using var host = GameHost.BootToGame();
            var config = host.Get<GameModeConfig>();
            Set(config, counter, before);
            if (counter == Counter.Swaps) config.RemoveSwaps(removeBy);
            else config.RemoveUndos(removeBy);
            // Strictly above 0, unlike adding: taking from a spent count changes nothing, so
            // nothing may be stored. Taking 3 from 1 stores 0, not -2, which would read as
            // unlimited.
            AssertCount(host, counter, after, stored: before > 0);
        }
    }

    /// <summary>
    /// Sets the count in memory only. The preferences keep the -1 from the start, which is how
    /// AssertCount can tell whether the call under test stored anything.
    /// </summary>
    private static void Set(GameModeConfig config, Counter counter, int value)
    {
        if (counter == Counter.Swaps) config.TotalAvailableSwaps = value;
        else config.TotalAvailableUndos = value;
    }

    /// <summary>
    /// When nothing should be stored, memory and preferences may differ: with -7 set, the count
    /// reads -7 while the key still holds -1.
    /// </summary>
    private static void AssertCount(GameHost host, Counter counter, int expected, bool stored)
    {
        var config = host.Get<GameModeConfig>();
        Assert.Equal(expected, counter == Counter.Swaps ? config.TotalAvailableSwaps : config.TotalAvailableUndos);
        var key = counter == Counter.Swaps ? GameModeConfig.AvailableSwapsKey : GameModeConfig.AvailableUndosKey;
        if (stored) Assert.Equal(expected, host.World.Prefs.GetInt(key));
        else Assert.Equal(-1, host.World.Prefs.GetInt(key)); // untouched since the start of the game
    }

    [Fact]
    public void AbsurdStoredCountsAreReadAsStoredAndNegativeOnesAreUnlimited()
    {
        var storage = StoredBefore(p =>
        {
            p.SetInt(GameModeConfig.AvailableSwapsKey, -7);
            p.SetInt(GameModeConfig.AvailableUndosKey, -7);
            p.SetInt(GameModeConfig.HasRatedKey, 5);
        });
        using var host = GameHost.BootToGame(storage);
        var config = host.Get<GameModeConfig>();
        Assert.Equal(-7, config.TotalAvailableSwaps);
        Assert.Equal(-7, config.TotalAvailableUndos);
        Assert.False(config.HasRated); // only 1 means rated

        var player = new Player(host);
        var east = player.Neighbour(0, 1);
        // The tile is forced into the hand so that the move is sure to succeed, which gives the
        // undo something to take back.
        player.Lay(BoardFixture.ForceFittingTileIntoHand(host, east), east);
        host.Game!.HandleUndoButtonClick();
        // Plain arithmetic would give -8 and then -5. An unlimited count must come through both
        // calls still at -7.
        config.RemoveSwaps(1);
        config.AddSwaps(3);
        host.Frame();

        // The undo is counted as used even though it takes nothing from the unlimited count.
        Assert.Equal(1, host.Game.UndosUsed);
        Assert.Equal(-7, config.TotalAvailableSwaps);
        Assert.Equal(-7, config.TotalAvailableUndos);
    }

    [Fact]
    public void CountersOfTheWrongTypeAreWrittenAgainFromMemory()
    {
        // Each key holds a type other than the int the game reads. Neither the 2.5 nor the text
        // "True" may be converted; the starting values stand and are written over them.
        var storage = StoredBefore(p =>
        {
            p.SetString(GameModeConfig.AvailableUndosKey, "lots");
            p.SetFloat(GameModeConfig.AvailableSwapsKey, 2.5f);
            p.SetString(GameModeConfig.HasRatedKey, "True");
        });
        using var host = GameHost.BootToGame(storage);
        var config = host.Get<GameModeConfig>();
        Assert.Equal(-1, config.TotalAvailableUndos);
        Assert.Equal(-1, config.TotalAvailableSwaps);
        Assert.False(config.HasRated);
        Assert.Equal(-1, host.World.Prefs.GetInt(GameModeConfig.AvailableUndosKey));
        Assert.Equal(-1, host.World.Prefs.GetInt(GameModeConfig.AvailableSwapsKey));
        // The fallback of 7 differs from the expected 0, so a key that is missing or still holds
        // text cannot pass.
        Assert.Equal(0, host.World.Prefs.GetInt(GameModeConfig.HasRatedKey, 7));
    }

    [Fact]
    public void StoredCountersAreReadAgainAtTheStartOfEveryGame()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<GameModeConfig>();
        // Set in the live preferences behind the config's back, with different values for undos
        // and swaps so that mixed-up keys would show.
        host.World.Prefs.SetInt(GameModeConfig.AvailableUndosKey, 3);
        host.World.Prefs.SetInt(GameModeConfig.AvailableSwapsKey, 2);
        host.World.Prefs.SetInt(GameModeConfig.HasRatedKey, 1);
        host.Get<AppMgr>().LoadGameScene();
        host.Frames(3);
        // The config was fetched before the scene was loaded again, so it outlives the scene and
        // has to read the counts anew for each game.
        Assert.Equal(3, config.TotalAvailableUndos);
        Assert.Equal(2, config.TotalAvailableSwaps);
        Assert.True(config.HasRated);
    }
}
