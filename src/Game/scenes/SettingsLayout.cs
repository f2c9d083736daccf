using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>The settings layer: one card with the sound-effects, music, timer and fullscreen toggles.</summary>
public static class SettingsLayout
{
    public static readonly Vector2 CardSize = new(600f, 428f);

    /// <summary>What the layout hands to the menus.</summary>
    public sealed record Parts(GameObject SettingsCanvas, SettingsMenu SettingsMenu, Button CloseButton);

    public static Parts Build(World world, MenuMgr menus, SoundMgr sounds)
    {
        var canvas = UiKit.Canvas(world, "SettingsCanvas", CanvasOrder.Settings);
        var screen = UiKit.Card(canvas, "SettingsPanel", "Settings", CardSize, margin: Theme.CardMargin);
        screen.Close.onClick.AddListener(menus.ExitMenu);
        var rows = screen.Body.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.childControlWidth = rows.childControlHeight = true;
        rows.childForceExpandWidth = true;
        rows.spacing = Theme.ItemSpacing;
        rows.padding = new RectOffset(left: 0, right: 0, top: 8, bottom: 0);

        Toggle Row(string name, string label)
        {
            var toggle = UiKit.ToggleRow(screen.Body, name, label);
            toggle.gameObject.AddComponent<LayoutElement>().preferredHeight = 68f;
            return toggle;
        }
        var settings = canvas.gameObject.AddComponent<SettingsMenu>();
        settings.SoundEffectsToggle = Row("SoundEffectsToggle", "Sound effects");
        settings.BackgroundMusicToggle = Row("BackgroundMusicToggle", "Music");
        settings.TimerOption = Row("TimerOption", "Show the timer");
        var fullscreen = Row("FullscreenToggle", FullscreenSwitch.Label);
        fullscreen.gameObject.AddComponent<FullscreenToggle>();
        // Both sounds start on, as the sound controller does, so a stored "off" arrives as a change.
        settings.SoundEffectsToggle.SetIsOnWithoutNotify(true);
        settings.BackgroundMusicToggle.SetIsOnWithoutNotify(true);

        // The sound toggles belong to the sound controller; the timer's choice is stored here.
        settings.SoundEffectsToggle.onValueChanged.AddListener(sounds.SwitchSoundEffects);
        settings.BackgroundMusicToggle.onValueChanged.AddListener(sounds.SwitchBackgroundMusicLoop);
        settings.TimerOption.onValueChanged.AddListener(settings.SetTimerOptionsInPreferences);
        fullscreen.onValueChanged.AddListener(on => FullscreenSwitch.Required.Set(on));

        canvas.gameObject.SetActive(false);
        return new Parts(canvas.gameObject, settings, screen.Close);
    }
}
