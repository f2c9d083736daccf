using Tessera.Game.Online;
using Tessera.Game.Platform;

namespace Tessera.Game.Flow;

/// <summary>
/// The first controller to run: starts the online services, applies the stored level, reads the statistics and
/// an unfinished game, marks the first launch, and loads the game scene. It outlives every scene and owns the count of games started.
/// </summary>
public sealed class AppMgr : PersistentController<AppMgr>
{
    public const string NewInstallKey = "NewInstall";

    public string environment = "production";
    public string GameSceneName = "";
    public string GameSceneNameDesktop = "";

    /// <summary>New games requested since the application started; 0 during the first game. Not stored.</summary>
    public int GameOverCounter;

    protected override void Start()
    {
        if (IsRegisteredInstance) _ = RunStartRoutine();
    }

    private async Task RunStartRoutine()
    {
        var core = world.Services.TryGet<IOnlineServicesCore>() ?? new OfflineServicesCore();
        try
        {
            await core.InitializeAsync(environment);
        }
        catch (Exception ex)
        {
            world.Log.Error("Initialization of the online services failed: " + ex);
        }

        try
        {
            GameModeConfig.Required.LoadGameConfigFromPreferences();
            ReadKeptFiles();
            if (!world.Prefs.HasKey(NewInstallKey))
            {
                GameAnalytics.Required.Send(GameAnalytics.Required.GameStartForFirstTime);
                world.Prefs.SetString(NewInstallKey, "false");
                // Saved at once so a crash before the next save cannot report a second first launch.
                world.Prefs.Save();
            }
            HandleGameSceneLoad();
        }
        catch (Exception ex)
        {
            world.Log.Error("Start-up failed: " + ex);
        }
    }

    // Before the game scene, so an unfinished game comes back at its own level. Whatever goes wrong here costs the
    // player those files at most, never the game's start.
    private void ReadKeptFiles()
    {
        try
        {
            Statistics.GameStatistics.Required.ReadAtStart();
            Resume.UnfinishedGame.Required.ReadAtStart();
        }
        catch (Exception ex)
        {
            world.Log.Error("The statistics or the unfinished game could not be read, and the game starts without them: " + ex);
        }
    }

    /// <summary>Replaces the current scene with the game scene at the end of this frame.</summary>
    public void HandleGameSceneLoad() => world.Scenes.LoadScene(GameSceneName);

    public void LoadGameScene()
    {
        GameOverCounter++;
        HandleGameSceneLoad();
    }
}
