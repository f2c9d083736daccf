/*
 * Boots the game headless and checks what start-up stores, logs, sends to analytics and loads, on
 * a first launch, on later ones and when the online services fail or answer late. A relaunch is
 * played by building new storage from the text an earlier host saved, after that host has been
 * disposed. Tests use Boot where they must write preferences or watch start-up frame by frame, and
 * BootToGame where they need a running game.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Flow;

public class StartUpTests
{
    [Fact]
    public void FirstLaunchEventIsSentOncePerInstall()
    {
        var storage = new MemoryPreferencesStorage();
        using (var first = GameHost.BootToGame(storage))
        {
            Assert.Equal(1, first.Analytics.Count("StartedForFirstTime"));
            // This stored key is what keeps the second launch below from sending the event again.
            Assert.Equal("false", first.World.Prefs.GetString(AppMgr.NewInstallKey));
        }
        // A later launch reads the same stored preferences.
        using var second = GameHost.BootToGame(new MemoryPreferencesStorage(storage.Text));
        Assert.Equal(0, second.Analytics.Count("StartedForFirstTime"));
        Assert.NotNull(second.Game);
    }

    [Fact]
    public void AnyStoredNewInstallValueCountsAsPresent()
    {
        var seed = new MemoryPreferencesStorage();
        using (var host = GameHost.Boot(seed))
        {
            // Start-up itself writes "false", so "true" shows that the key's presence decides, not
            // its value.
            host.World.Prefs.SetString(AppMgr.NewInstallKey, "true");
            host.World.Prefs.Save();
        }
        using var launch = GameHost.BootToGame(new MemoryPreferencesStorage(seed.Text));
        Assert.Equal(0, launch.Analytics.Count("StartedForFirstTime"));
    }

    [Fact]
    public void StartUpGoesOnAfterTheOnlineServicesFail()
    {
        var core = new ScriptedOnlineCore(new InvalidOperationException("no network here"));
        using var host = GameHost.BootToGame(onlineCore: core);

        Assert.Equal("production", core.Environment);
        // Exactly one error line may report the failure, and it must carry the exception's
        // message.
        var error = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("online services failed"));
        Assert.Contains("no network here", error.Text);
        // The steps after the failed services still run: the event is sent and the game scene is
        // entered.
        Assert.Equal(1, host.Analytics.Count("StartedForFirstTime"));
        Assert.Equal(Tessera.Game.Scenes.GameScene.Name, host.World.Scenes.ActiveSceneName);
        Assert.NotNull(host.Game);
    }

    [Fact]
    public void AnAnswerFromAnotherThreadResumesStartUpOnTheGameThread()
    {
        // The core answers after 30 ms, so the first frame below finds start-up still waiting.
        var core = new ScriptedOnlineCore(answerAfter: TimeSpan.FromMilliseconds(30));
        using var host = GameHost.Boot(onlineCore: core);
        int gameThread = Environment.CurrentManagedThreadId;
        host.Frame();
        Assert.Null(host.Game); // still waiting for the core

        // Start-up moves on only as frames are run, so the loop keeps running them. The ten-second
        // limit turns a lost answer into a failed assertion instead of an endless loop.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (host.Game is null && DateTime.UtcNow < deadline)
        {
            host.Frame();
            Thread.Sleep(1);
        }
        Assert.NotNull(host.Game);
        Assert.Equal(gameThread, Environment.CurrentManagedThreadId);
        Assert.True(host.World.Prefs.HasKey(AppMgr.NewInstallKey));
    }

    [Fact]
    public void StoredLevelIsAppliedAndDefaultLevelWrittenOnFirstStart()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<GameModeConfig>();
        var level = config.DifferentGameModes[config.DefaultGameLevel];
        Assert.Equal(level.boardSize, config.BoardSize);
        // With nothing stored, the default level is both applied and written back as JSON, ready
        // for the next launch to read.
        Assert.Equal(level.ToJson(), host.World.Prefs.GetString(GameModeConfig.GameConfigKey));
        Assert.Equal(-1, host.World.Prefs.GetInt(GameModeConfig.AvailableSwapsKey));
        Assert.Equal(-1, host.World.Prefs.GetInt(GameModeConfig.AvailableUndosKey));
        Assert.True(host.World.Prefs.HasKey(GameModeConfig.HasRatedKey));
    }

    /// <summary>
    /// The first text does not parse at all; the second is valid JSON but names a board of 0 by -4
    /// cells.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"gameModeID\":3,\"gameType\":3,\"boardSize\":{\"x\":0,\"y\":-4},\"biasedTiles\":false,\"text\":\"x\"}")]
    public void UnusableStoredLevelFallsBackToTheDefaultSizeWithAnErrorLine(string storedLevel)
    {
        var seed = new MemoryPreferencesStorage();
        using (var setup = GameHost.Boot(seed))
        {
            // Written before the game proper is booted, so the next launch meets it as a level
            // left by an earlier run.
            setup.World.Prefs.SetString(GameModeConfig.GameConfigKey, storedLevel);
            setup.World.Prefs.Save();
        }
        using var host = GameHost.BootToGame(new MemoryPreferencesStorage(seed.Text));
        var config = host.Get<GameModeConfig>();
        Assert.Equal(config.DifferentGameModes[config.DefaultGameLevel].boardSize, config.BoardSize);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("stored level"));
    }

    [Fact]
    public void GameOverCounterCountsGamesStartedSinceLaunch()
    {
        using var host = GameHost.BootToGame();
        var app = host.Get<AppMgr>();
        Assert.Equal(0, app.GameOverCounter);
        var firstGame = host.Game;

        app.LoadGameScene();
        host.Frames(3);
        var config = host.Get<GameModeConfig>();
        // Game is read from the host again, because reloading the scene has replaced the first
        // one.
        host.Game!.__newGameScript!.selectedGameMode = config.DifferentGameModes[1];
        host.Game.__newGameScript.HandleNewGameClick(resetGamePlayThroughsCounter: true);
        host.Frames(3);

        // The first game counts as 0, and the reload and the new game add one each. The reset flag
        // passed above does not clear this counter.
        Assert.Equal(2, app.GameOverCounter);
        Assert.Same(app, host.Get<AppMgr>());
        Assert.NotSame(firstGame, host.Game);
        Assert.Equal(config.DifferentGameModes[1].boardSize, config.BoardSize);
        // One event in all: launch, plain reload and level change together send it once.
        Assert.Equal(1, host.Analytics.Count("SwitchGameLevel"));
    }

    [Fact]
    public void PersistentControllersStayUniqueWhenTheFirstSceneIsEnteredAgain()
    {
        using var host = GameHost.BootToGame();
        var app = host.Get<AppMgr>();
        host.World.Scenes.LoadScene(TesseraGame.FirstSceneName);
        host.Frames(2);
        // The controller from the first entry must be the survivor, not a new one that took its
        // place; the counts below rule out a second copy beside it.
        Assert.Same(app, host.Get<AppMgr>());
        Assert.Single(host.World.FindAll<AppMgr>());
        Assert.Single(host.World.FindAll<GameModeConfig>());
    }
}
