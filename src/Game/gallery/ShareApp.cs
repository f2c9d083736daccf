using Tessera.Engine.Core;

namespace Tessera.Game.Gallery;

/// <summary>Shares the current board with a text that advertises the game.</summary>
public sealed class ShareApp : Component
{
    public string ShareText = "";
    public string AndriodPlayStore_AppUrl = "";
    public string IOS_AppUrl = "";
    public string TextToShare = "";

    public void SetVars(string shareText) => TextToShare = shareText;

    public void SetTextToShare() =>
        TextToShare = ShareText + "Play Store: " + AndriodPlayStore_AppUrl + ", IOS App Store: " + IOS_AppUrl;

    /// <summary>Sharing the board arrives with the gallery and sharing work.</summary>
    public void HandleShareButtonClick() { }
}
