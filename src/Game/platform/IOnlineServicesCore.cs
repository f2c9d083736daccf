namespace Tessera.Game.Platform;

/// <summary>The online-services core: started once with an environment name; completes or fails.</summary>
public interface IOnlineServicesCore
{
    Task InitializeAsync(string environment);
}
