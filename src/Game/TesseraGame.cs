using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>Puts the game into a world: its scenes and services, then the first scene.</summary>
public static class TesseraGame
{
    public const string FirstSceneName = "Start";
    public const string GameSceneName = "Game";

    /// <summary>Registers the scenes and loads the first one; the host then steps frames.</summary>
    public static void Boot(World world)
    {
        using var _ = world.Enter();
        if (!world.Scenes.IsRegistered(FirstSceneName)) world.Scenes.Register(FirstSceneName, _ => { });
        world.Scenes.LoadNow(FirstSceneName);
    }
}
