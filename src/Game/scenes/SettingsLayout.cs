using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// The settings layer: one card with the sound-effects, music, timer and fullscreen toggles, the three that change
/// how the game shows itself (colour symbols, reduced motion, fit hints) and the game server's address.
/// </summary>
public static class SettingsLayout
{
    public static readonly Vector2 CardSize = new(640f, 760f);

    public const string ColourSymbolsLabel = "Colour symbols", ReducedMotionLabel = "Reduced motion", FitHintsLabel = "Show where it fits";

    /// <summary>What the layout hands to the menus.</summary>
    public sealed record Parts(GameObject SettingsCanvas, SettingsMenu SettingsMenu, Button CloseButton, InputField ServerAddressField, Text ServerAddressNote);

    public static Parts Build(World world, MenuMgr menus, SoundMgr sounds)
    {
        var canvas = UiKit.Canvas(world, "SettingsCanvas", CanvasOrder.Settings);
        var screen = UiKit.Card(canvas, "SettingsPanel", "Settings", CardSize, margin: Theme.CardMargin);
        screen.Close.onClick.AddListener(menus.ExitMenu);
        // Seven toggles and the server's address, in rows a little closer than a list's: the whole card fits a
        // common window, and a low one scrolls it rather than squeeze the rows.
        var (_, body) = UiKit.ScrollList(screen.Body, "SettingsScroll");
        var rows = body.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.childControlWidth = rows.childControlHeight = true;
        rows.childForceExpandWidth = true;
        rows.childForceExpandHeight = false;
        rows.spacing = 10f;
        rows.padding = new RectOffset(left: 0, right: (int)UiKit.ListScrollBarWidth + 8, top: 8, bottom: 4);

        Toggle Row(string name, string label)
        {
            var toggle = UiKit.ToggleRow(body, name, label);
            toggle.gameObject.AddComponent<LayoutElement>().preferredHeight = 58f;
            return toggle;
        }
        var settings = canvas.gameObject.AddComponent<SettingsMenu>();
        settings.SoundEffectsToggle = Row("SoundEffectsToggle", "Sound effects");
        settings.BackgroundMusicToggle = Row("BackgroundMusicToggle", "Music");
        settings.TimerOption = Row("TimerOption", "Show the timer");
        var fullscreen = Row("FullscreenToggle", FullscreenSwitch.Label);
        fullscreen.gameObject.AddComponent<FullscreenToggle>();
        settings.ColourSymbolsToggle = Row("ColourSymbolsToggle", ColourSymbolsLabel);
        settings.ReducedMotionToggle = Row("ReducedMotionToggle", ReducedMotionLabel);
        settings.FitHintsToggle = Row("FitHintsToggle", FitHintsLabel);
        // Both sounds start on, as the sound controller does, so a stored "off" arrives as a change.
        settings.SoundEffectsToggle.SetIsOnWithoutNotify(true);
        settings.BackgroundMusicToggle.SetIsOnWithoutNotify(true);

        // The sound toggles belong to the sound controller; the timer's choice is stored here.
        settings.SoundEffectsToggle.onValueChanged.AddListener(sounds.SwitchSoundEffects);
        settings.BackgroundMusicToggle.onValueChanged.AddListener(sounds.SwitchBackgroundMusicLoop);
        settings.TimerOption.onValueChanged.AddListener(settings.SetTimerOptionsInPreferences);
        fullscreen.onValueChanged.AddListener(on => FullscreenSwitch.Required.Set(on));
        settings.ColourSymbolsToggle.onValueChanged.AddListener(settings.SetColourSymbols);
        settings.ReducedMotionToggle.onValueChanged.AddListener(settings.SetReducedMotion);
        settings.FitHintsToggle.onValueChanged.AddListener(settings.SetFitHints);

        var (field, note) = ServerRow(body);

        canvas.gameObject.SetActive(false);
        return new Parts(canvas.gameObject, settings, screen.Close, field, note);
    }

    // The game server: a caption, the address field and a note under it, below the toggles.
    private static (InputField Field, Text Note) ServerRow(RectTransform body)
    {
        var row = UiKit.Element(body, "GameServer");
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 144f;
        var caption = UiKit.Label(row, "Caption", "Game server", Theme.ButtonSize, Theme.Ink, TextAlign.MiddleLeft);
        UiKit.Band(caption.rectTransform, top: 0f, height: 32f, left: 4f, right: 0f);
        var face = UiKit.Panel(row, "ServerAddressField", Theme.ScrollTrack);
        UiKit.Band(face.rectTransform, top: 36f, height: 50f, left: 0f, right: 0f);
        var typed = UiKit.Label(face, "Text", "", Theme.BodySize, Theme.Ink, TextAlign.MiddleLeft);
        typed.rectTransform.Stretch(14f);
        var placeholder = UiKit.Label(face, "Placeholder", "On this computer", Theme.BodySize, Theme.Ink.WithAlpha(Theme.HintInk), TextAlign.MiddleLeft);
        placeholder.rectTransform.Stretch(14f);
        var field = face.gameObject.AddComponent<InputField>();
        field.targetGraphic = face;
        field.textComponent = typed;
        field.placeholder = placeholder;
        field.characterLimit = Platform.Backend.BackendAddress.MaxLength;
        field.focusOutlineColor = Theme.Accent;
        field.selectionColor = Theme.Accent.WithAlpha(0.45f);
        var note = UiKit.Label(row, "Note", "", Theme.CaptionSize, Theme.Ink.WithAlpha(Theme.HintInk), TextAlign.UpperLeft);
        note.wrap = true;
        UiKit.Band(note.rectTransform, top: 90f, height: 54f, left: 4f, right: 0f);
        var address = row.gameObject.AddComponent<Online.ServerAddressField>();
        address.Field = field;
        address.Note = note;
        address.NoteColor = note.color;
        address.RefusalColor = Theme.Accent;
        return (field, note);
    }
}
