using Tessera.Game.Flow;
using Tessera.Game.Platform;

namespace Tessera.Game.Online;

/// <summary>
/// Reports how the game is played as named analytics events; times each game and counts the games started
/// in this run. Lives for the whole run.
/// </summary>
/// <remarks>
/// A game is timed from the moment its game scene starts, the first game of a run included: the time the app
/// spent starting up before it, or on the screens of the game before, is not the game's.
/// </remarks>
public sealed class GameAnalytics : PersistentController<GameAnalytics>
{
    public string GameStartForFirstTime = "StartedForFirstTime";
    public string SwitchGameLevel = "SwitchGameLevel";
    public string LevelFinishString = "LevelCompleted";
    public string SessionTime = "SessionTime";
    public string SwapsPerGame = "SwapsUsedPerGame";
    public string UndosPerGame = "UndosPerGame";
    public string ColoredTilesPerGame = "ColoredTilesUsedPerGame";
    public string WildTilesPerGame = "WildTilesUsedPerGame";
    public string CoinsRewardedPerGame = "CoinsRewardedPerGame";
    public string PlayedAfterGameOver = "PlayedAfterGameOver";

    public int GamesPlayedThisSession;
    public float TimeToFinishTheLevel;

    /// <summary>
    /// Looked up at each use, so a service registered after this component was created is still
    /// found.
    /// </summary>
    private IAnalyticsService? Service => world.Services.TryGet<IAnalyticsService>();

    /// <summary>
    /// Read for an event even when no service will take it, so a GameModeConfig must exist by then.
    /// </summary>
    private int Level => GameModeConfig.Required.CurrentGameLevel;

    /// <summary>
    /// Without a game controller the game counts as not over.
    /// </summary>
    private bool GameOverFlag => GameMgr.Instance?.GameIsOver ?? false;

    protected override void OnRegistered() => world.Scenes.SceneLoaded += TimeFromGameSceneStart;

    protected override void OnDestroy()
    {
        if (IsRegisteredInstance) world.Scenes.SceneLoaded -= TimeFromGameSceneStart;
        base.OnDestroy();
    }

    /// <summary>
    /// Adds up frame times since the last level change, whether or not the game is over: 90 seconds
    /// of play and 30 on the finished board give 120.
    /// </summary>
    protected override void Update() => TimeToFinishTheLevel += world.Time.deltaTime;

    // Every game has a game scene of its own, built anew, so its start is the start of the game.
    private void TimeFromGameSceneStart(string scene)
    {
        if (scene == AppMgr.Instance?.GameSceneName) TimeToFinishTheLevel = 0f;
    }

    /// <summary>Sends an event with no parameters.</summary>
    public void Send(string eventName) => Service?.CustomEvent(eventName);

    /// <summary>
    /// Pass int, float, double or bool values to keep them typed in JsonLinesAnalytics, which
    /// writes other values as text.
    /// </summary>
    private void Send(string eventName, params (string Name, object Value)[] parameters) =>
        Service?.CustomEvent(eventName, parameters.Select(p => new KeyValuePair<string, object>(p.Name, p.Value)).ToList());

    public void UpdateGameLevelChange(int nextlevel)
    {
        // Has to run before the configuration takes the new level, because CurrentLevel is read
        // from it here.
        Send(SwitchGameLevel, ("CurrentLevel", Level), ("NextLevelChosen", nextlevel),
            ("IsThisLevelCompleted", GameOverFlag), ("TimeSpentInThisGameLevel", TimeToFinishTheLevel));
        GamesPlayedThisSession++;
        TimeToFinishTheLevel = 0f;
    }

    /// <summary>
    /// Only reports: the clock and the game count stay as they are, so later events for the same
    /// game carry its running time.
    /// </summary>
    public void UpdateLevelFinshed(int coinsAwarded, int swapsUsed, int undosUsed, int wildTilesUsed, int colorTilesUsed, int rewardsVideoWatched) =>
        Send(LevelFinishString, ("GameLevel", Level), ("GameDuration", TimeToFinishTheLevel),
            ("CoinsAwarded", coinsAwarded), ("SwapsUsed", swapsUsed), ("UndosUsed", undosUsed),
            ("WildTilesUsed", wildTilesUsed), ("ColorTilesUsed", colorTilesUsed), ("RewardsVideoWatched", rewardsVideoWatched));

    public void CoinsAwardedPerGame(int coinsAwarded) =>
        Send(CoinsRewardedPerGame, ("GameLevel", Level), ("PlayedFor", TimeToFinishTheLevel), ("CoinsAwarded", coinsAwarded));

    public void SwapsUsedPerGame(int swapsUsed) =>
        Send(SwapsPerGame, ("GameLevel", Level), ("PlayedFor", TimeToFinishTheLevel), ("SwapsUsed", swapsUsed));

    public void UndosUsedPerGame(int undosUsed) =>
        Send(UndosPerGame, ("GameLevel", Level), ("PlayedFor", TimeToFinishTheLevel), ("UndosUsed", undosUsed));

    public void WildTilesUsedPerGame(int wildTilesUsed) =>
        Send(WildTilesPerGame, ("GameLevel", Level), ("PlayedFor", TimeToFinishTheLevel), ("WildTilesUsed", wildTilesUsed));

    public void ColoredTilesuserPerGame(int colorTilesUsed) =>
        Send(ColoredTilesPerGame, ("GameLevel", Level), ("PlayedFor", TimeToFinishTheLevel), ("ColorTilesUsed", colorTilesUsed));

    public void UpdatePlayedAfterGameOver() => Send(PlayedAfterGameOver, ("GameLevel", Level));

    /// <summary>
    /// Uses the world's real time since startup, which level changes do not reset, unlike the
    /// per-game clock.
    /// </summary>
    public void UpdateSession() =>
        Send(SessionTime, ("TimeSpentOnTheGame", world.Time.realtimeSinceStartup), ("CurrentGameLevel", Level),
            ("IsLevelCompleted", GameOverFlag), ("TotalGamesPlayedThisSession", GamesPlayedThisSession));
}
