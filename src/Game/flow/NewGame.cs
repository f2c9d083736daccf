using Tessera.Game.Online;

namespace Tessera.Game.Flow;

/// <summary>The level selector: starts every new game and, after ten restarts at one level, offers to advance.</summary>
public sealed class NewGame : Tessera.Engine.Core.Component
{
    /// <summary>What the class keeps across scene loads.</summary>
    public sealed class ClassState
    {
        public int gamePlayThroughsThisLevel;
    }

    public GameModeInfo? selectedGameMode;

    public static int gamePlayThroughsThisLevel
    {
        get => Tessera.Engine.Core.World.Current.Instances.ClassState<ClassState>().gamePlayThroughsThisLevel;
        set => Tessera.Engine.Core.World.Current.Instances.ClassState<ClassState>().gamePlayThroughsThisLevel = value;
    }

    public void HandleNewGameClick(bool resetGamePlayThroughsCounter)
    {
        if (resetGamePlayThroughsCounter) gamePlayThroughsThisLevel = 0;
        if (selectedGameMode is null) return;
        var config = GameModeConfig.Instance;
        if (config is null) return;
        GameAnalytics.Instance?.UpdateGameLevelChange(config.DifferentGameModes.IndexOf(selectedGameMode));
        config.ChangeGameConfig(selectedGameMode);
        if (AppMgr.Instance is { } app)
        {
            app.GameOverCounter++;
            app.HandleGameSceneLoad();
        }
    }
}
