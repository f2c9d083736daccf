/*
 * Builds the start scene, one GameObject for each controller, and fills in the settings of those
 * that need them here. AppMgr gets the same game scene name in both of its scene fields, and
 * GameModeConfig starts at the default level.
 */
using Tessera.Engine.Core;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Flow.Resume;
using Tessera.Game.Flow.Statistics;
using Tessera.Game.Online;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>The first scene: the controllers that persist for the whole run.</summary>
public static class FirstScene
{
    public const string Name = "Start";

    public static void Build(World world)
    {
        var app = new GameObject(world, "AppMgr").AddComponent<AppMgr>();
        app.GameSceneName = GameScene.Name;
        app.GameSceneNameDesktop = GameScene.Name;

        var config = new GameObject(world, "GameModeConfig").AddComponent<GameModeConfig>();
        config.DifferentGameModes = GameData.LevelList();
        config.DefaultGameLevel = GameData.DefaultLevel;
        config.CurrentGameLevel = GameData.DefaultLevel;
        // Board size and tile bias are copied from the default level's entry, so the level list
        // has to be assigned before these lines, and both must follow the same level as
        // CurrentGameLevel.
        config.BoardSize = config.DifferentGameModes[GameData.DefaultLevel].boardSize;
        config.IsBiasedTilesOn = config.DifferentGameModes[GameData.DefaultLevel].biasedTiles;

        new GameObject(world, "GameAnalytics").AddComponent<GameAnalytics>();
        // The gallery's thumbnails outlive the game scene, which is built anew for every game.
        new GameObject(world, "GalleryThumbnails").AddComponent<Gallery.GalleryThumbnails>();
        new GameObject(world, "UnfinishedGame").AddComponent<UnfinishedGame>();
        new GameObject(world, "GameStatistics").AddComponent<GameStatistics>();
        // A missing or non-text identifier throws out of Build here, before the FullscreenSwitch
        // is created.
        AdData.Apply(new GameObject(world, "AdMgr").AddComponent<AdMgr>());
        new GameObject(world, "FullscreenSwitch").AddComponent<FullscreenSwitch>();
    }
}
