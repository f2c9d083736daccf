using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui;

/// <summary>
/// Keeps the settings screen's fullscreen toggle showing the switch's state while the screen is up, so F11
/// pressed meanwhile shows on it too. Showing is not switching: nothing is stored or logged here.
/// </summary>
public sealed class FullscreenToggle : Component
{
    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (GetComponent<Toggle>() is { } toggle && FullscreenSwitch.Instance is { } fullscreen && toggle.isOn != fullscreen.IsOn)
            toggle.SetIsOnWithoutNotify(fullscreen.IsOn);
    }
}
