using Tessera.Engine.Core;

namespace Tessera.Game.Platform.Backend;

/// <summary>
/// Makes the game's backend client from the setting in the preferences: the service inside the game on a file in
/// the data folder when no server address is set, else the server at that address over HTTP. A stored address
/// that cannot be used is logged and the service inside the game is used instead.
/// </summary>
public static class GameBackendSetup
{
    /// <summary>The in-game service's database in the data folder.</summary>
    public const string DatabaseFile = "game-backend.db";

    public static GameBackendClient Create(World world, ISystemActions system)
    {
        var stored = world.Prefs.GetString(BackendAddress.PreferenceKey);
        if (!BackendAddress.TryParse(stored, out var address, out var problem))
        {
            world.Log.Error($"The game server address in the settings cannot be used: {problem} The scores stay on this computer.", about: stored);
            address = null;
        }
        var folder = system.DataFolder;
        IBackendTransport transport = address is null
            ? new InProcessBackendTransport(Path.Combine(folder, DatabaseFile))
            : new HttpBackendTransport(address);
        var client = new GameBackendClient(transport, new InstallSecret(folder).Get, world.Dispatcher);
        world.Log.Info("The game backend is " + client.Describe + ".");
        return client;
    }
}
