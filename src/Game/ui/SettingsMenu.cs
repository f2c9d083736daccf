using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Timer = Tessera.Game.Flow.Timer;

namespace Tessera.Game.Ui;

/// <summary>
/// The settings screen: sound effects, background music and whether the timer shows; and how the game shows
/// itself: colour symbols, reduced motion and the fit hints.
/// </summary>
public sealed class SettingsMenu : Component
{
    public Toggle? SoundEffectsToggle;
    public Toggle? BackgroundMusicToggle;
    public Toggle? TimerOption;
    public Toggle? ColourSymbolsToggle;
    public Toggle? ReducedMotionToggle;
    public Toggle? FitHintsToggle;

    // Shown as stored each time the screen opens: reduced motion may have come from the desktop meanwhile.
    protected override void OnEnable() => ShowPlaySettings();

    /// <summary>Sets the display settings' toggles to what is in force, without storing anything.</summary>
    public void ShowPlaySettings()
    {
        var settings = PlaySettings.Of(world);
        ColourSymbolsToggle?.SetIsOnWithoutNotify(settings.ColourSymbols);
        ReducedMotionToggle?.SetIsOnWithoutNotify(settings.ReducedMotion);
        FitHintsToggle?.SetIsOnWithoutNotify(settings.ShowWhereItFits);
    }

    public void SetColourSymbols(bool isOn) => PlaySettings.Of(world).ColourSymbols = isOn;

    public void SetReducedMotion(bool isOn) => PlaySettings.Of(world).ReducedMotion = isOn;

    public void SetFitHints(bool isOn) => PlaySettings.Of(world).ShowWhereItFits = isOn;

    // The stored value is the only truth: the toggle and the display both follow it.
    protected override void Start()
    {
        bool shown = TimerShownInPreferences();
        SetTimerOptionsToggle(shown);
        Timer.Required.SetGUIVisible(shown);
    }

    /// <summary>The timer toggle changed: store the choice at once and show or hide the display from what was stored.</summary>
    public void SetTimerOptionsInPreferences(bool timerEnabled)
    {
        world.Log.Info("TimerEnabled = " + (timerEnabled ? "True" : "False"), about: "the timer setting was switched");
        world.Prefs.SetInt(Timer.CountDownKey, timerEnabled ? 1 : 0);
        world.Prefs.Save();
        Timer.Required.SetGUIVisible(TimerShownInPreferences());
    }

    // A sound toggle that changes tells the sound controller, which is how a stored "off" reaches the coin source.
    public void SetSoundEffectsToggle(bool isOn)
    {
        if (SoundEffectsToggle is not null) SoundEffectsToggle.isOn = isOn;
    }

    public void SetBackgroundMusicToggle(bool isOn)
    {
        if (BackgroundMusicToggle is not null) BackgroundMusicToggle.isOn = isOn;
    }

    // The timer's toggle only shows the stored choice: setting it is not the player's change, so nothing is logged.
    public void SetTimerOptionsToggle(bool isOn) => TimerOption?.SetIsOnWithoutNotify(isOn);

    // Read quietly: the timer itself logs a stored value of the wrong kind.
    private bool TimerShownInPreferences() => world.Prefs.GetInt(Timer.CountDownKey) == 1;
}
