using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Game.Gallery;

/// <summary>F12 takes a screenshot of the window as it is, wherever the player is, and hands it to the share service.</summary>
public sealed class ScreenshotKey : Component
{
    public ShareScreenshotter? Screenshotter;

    protected override void Update()
    {
        if (!world.Input.WasKeyPressed(Key.F12) || Screenshotter is null) return;
        // An advertisement is never a picture of the player's.
        if (Economy.AdMgr.Instance is { IsFullScreenAdShowing: true }) return;
        Screenshotter.HandleShareButtonPress();
    }
}
