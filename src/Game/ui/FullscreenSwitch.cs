using Tessera.Engine.Input;
using Tessera.Game.Platform;

namespace Tessera.Game.Ui;

/// <summary>
/// Fullscreen or a window: F11 anywhere, or the settings toggle. The choice is stored as soon as it is made and
/// comes back at the next start; the window (when there is one that can cover its monitor) follows it.
/// </summary>
public sealed class FullscreenSwitch : PersistentController<FullscreenSwitch>
{
    /// <summary>The preference: 1 for fullscreen; 0, absent or anything else for a window.</summary>
    public const string FullscreenKey = "Fullscreen";

    public const string Label = "Fullscreen";

    public const Key SwitchKey = Key.F11;

    /// <summary>Whether the game is fullscreen, or asked to be.</summary>
    public bool IsOn { get; private set; }

    /// <summary>
    /// The stored choice, read quietly: for the window, which opens fullscreen straight away when it was left so.
    /// A damaged value reads as a window here as it does when the switch reads it (and logs it).
    /// </summary>
    public static bool IsStoredOn(Tessera.Engine.Storage.Preferences prefs) => prefs.GetInt(FullscreenKey) == 1;

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        IsOn = world.Prefs.ReadInt(FullscreenKey, v => v is 0 or 1, "an int 0 or 1") == 1;
        // The desktop window has usually opened as stored already; a window that has not is asked now.
        if (Window is { } window && window.IsFullscreen != IsOn) window.SetFullscreen(IsOn);
    }

    protected override void Update()
    {
        // A held key repeats, but only a fresh press counts, so holding F11 does not flicker the screen.
        if (IsRegisteredInstance && world.Input.WasKeyPressed(SwitchKey)) Set(!IsOn);
    }

    /// <summary>Switches to fullscreen or to a window, stores the choice at once and asks the window to follow.</summary>
    public void Set(bool fullscreen)
    {
        if (fullscreen == IsOn) return;
        IsOn = fullscreen;
        world.Log.Info("Fullscreen = " + (fullscreen ? "True" : "False"), about: "the fullscreen setting was switched");
        world.Prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        world.Prefs.Save();
        Window?.SetFullscreen(fullscreen);
    }

    private IFullscreenWindow? Window => world.Services.TryGet<IFullscreenWindow>();
}
