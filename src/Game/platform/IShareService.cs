using Tessera.Engine.Drawing;

namespace Tessera.Game.Platform;

/// <summary>
/// Shares pictures the way the platform does: a phone's share sheet, or on the desktop a PNG kept where the player
/// finds it and the text put on the clipboard. Every answer runs on the game's thread, in a later frame, once.
/// </summary>
public interface IShareService
{
    /// <summary>Shares <paramref name="picture"/> with <paramref name="text"/>; the service does not keep the picture object.</summary>
    void Share(Texture picture, string text, Action<ShareResult> onShared);

    /// <summary>The service's own share control for a screenshot, with no text of the game's.</summary>
    void OpenShareButton(Texture screenshot, Action<ShareResult> onShared);
}
