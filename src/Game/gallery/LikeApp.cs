using Tessera.Engine.Core;
using Tessera.Game.Platform;

namespace Tessera.Game.Gallery;

/// <summary>Opens the game's page on its social network.</summary>
public sealed class LikeApp : Component
{
    public string FacebookPageUrl = "";
    public string FacebookPageID = "";

    /// <summary>The system decides what opens the address: a browser, or the network's own program.</summary>
    public void NavigateToFacebookPage()
    {
        if (world.Services.TryGet<ISystemActions>() is { } actions && actions.OpenUrl(FacebookPageUrl)) return;
        world.Log.Error("Couldn't open the address: " + FacebookPageUrl, about: "the game's social page did not open");
    }

    public void SetVars(string FBPageURL, string FBPageID)
    {
        FacebookPageUrl = FBPageURL;
        FacebookPageID = FBPageID;
    }
}
