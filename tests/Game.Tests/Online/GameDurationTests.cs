using Tessera.Engine.Storage;
using Tessera.Game.Flow;
using Tessera.Game.Platform;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Online;

/// <summary>Each game's reported duration runs from the start of its own game scene, the first game's as well.</summary>
public sealed class GameDurationTests
{
    /// <summary>An online-services core that completes only when the test lets it: a slow start-up.</summary>
    private sealed class HeldOnlineCore : IOnlineServicesCore
    {
        private readonly TaskCompletionSource _answer = new();

        public Task InitializeAsync(string environment) => _answer.Task;

        public void Answer() => _answer.SetResult();
    }

    [Fact]
    public void GamesAreTimedFromTheirGameSceneAndTheSessionFromTheLaunch()
    {
        var stored = new MemoryPreferencesStorage();
        using (var setup = GameHost.Boot(stored))
        {
            setup.World.Prefs.SetString(GameModeConfig.GameConfigKey,
                new GameModeInfo { gameModeID = 0, boardSize = new(3, 3), text = "fixture" }.ToJson());
            setup.World.Prefs.Save();
        }
        var core = new HeldOnlineCore();
        using var host = GameHost.Boot(new MemoryPreferencesStorage(stored.Text), onlineCore: core);
        // Half a minute before the first game scene exists: none of it is the first game's.
        host.RunFor(30f);
        Assert.Null(host.Game);
        core.Answer();
        host.StepUntil(() => host.Game is not null);
        var firstStart = host.World.Time.timeAsDouble;

        host.RunFor(60f);
        var player = new AutoPlayer(host);
        Assert.True(player.PlayToGameOver());
        var firstOver = host.World.Time.timeAsDouble;
        var finished = host.Analytics.Events.Single(e => e.Name == "LevelCompleted");
        // The report goes out a few frames before the player has seen the board settle; the launch was 30 s earlier.
        Assert.Equal(firstOver - firstStart, (float)finished["GameDuration"], tolerance: 0.5);
        Assert.All(host.Analytics.Events.Where(e => e.Name.EndsWith("PerGame")),
            e => Assert.Equal((float)finished["GameDuration"], (float)e["PlayedFor"]));

        // The time on the game-over screens still belongs to the game being left.
        host.RunFor(20f);
        player.GoOnToTheNextGame();
        var secondStart = host.World.Time.timeAsDouble;
        var change = host.Analytics.Events.Single(e => e.Name == "SwitchGameLevel");
        // The player steps ten frames at a time while it waits for the next game.
        Assert.Equal(secondStart - firstStart, (float)change["TimeSpentInThisGameLevel"], tolerance: 0.5);
        Assert.True((bool)change["IsThisLevelCompleted"]);

        host.RunFor(15f);
        Assert.True(player.PlayToGameOver());
        var second = host.Analytics.Events.Last(e => e.Name == "LevelCompleted");
        Assert.Equal(host.World.Time.timeAsDouble - secondStart, (float)second["GameDuration"], tolerance: 0.5);

        TesseraGame.Shutdown(host.World);
        var session = host.Analytics.Events.Single(e => e.Name == "SessionTime");
        Assert.Equal(host.World.Time.timeAsDouble, (float)session["TimeSpentOnTheGame"], tolerance: 0.05);
        Assert.Equal(1, session["TotalGamesPlayedThisSession"]);
    }
}
