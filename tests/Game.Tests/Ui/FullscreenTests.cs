/*
 * Boots the game headlessly and checks that the F11 key, the settings toggle and the stored
 * preference agree on whether the window is fullscreen. A MemoryPreferencesStorage is passed to
 * the host, and its Text seeds another storage for the next boot, which is how a restart is played
 * out. The window records what it is asked for in Requests, so the tests compare the whole ordered
 * list rather than just the last state. Input goes in through the world's queue and takes effect
 * when a frame runs.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Storage;
using Tessera.Engine.Ui;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Ui;

public class FullscreenTests
{
    /// <summary>
    /// The press and the release get a frame each, so the game sees the key down and then up, and a
    /// later press of the same key counts as a new one rather than a repeat.
    /// </summary>
    private static void Press(GameHost host, Key key)
    {
        host.World.Input.Enqueue(InputEvent.KeyPress(key));
        host.Frame();
        host.World.Input.Enqueue(InputEvent.KeyRelease(key));
        host.Frame();
    }

    /// <summary>
    /// Taps its way in as a player would, from the board's menu button to the main menu's settings
    /// button, so it has to be called with the board showing. Single throws if a button or the
    /// toggle is missing or has a namesake.
    /// </summary>
    private static Toggle OpenSettings(GameHost host)
    {
        var menus = host.Get<MenuMgr>();
        host.Tap(menus.GamePlayMenuScript!.MenuButton!);
        host.Tap(menus.MainMenuPanel!.GetComponentsInChildren<Button>().Single(b => b.name == "SettingsButton"));
        Assert.True(menus.SettingsCanvas!.activeInHierarchy);
        return menus.SettingsCanvas.GetComponentsInChildren<Toggle>().Single(t => t.name == "FullscreenToggle");
    }

    /// <summary>
    /// Looks at what is painted rather than at isOn: a filled rectangle must match the checkmark
    /// graphic's screen rectangle exactly. A toggle whose state changed without a redraw would be
    /// caught here.
    /// </summary>
    private static bool CheckmarkDrawn(GameHost host, Toggle toggle) =>
        host.Draw().Commands.Any(c => c.Kind == DrawCommandKind.FillRect && c.Destination == toggle.graphic!.rectTransform.screenRect);

    [Fact]
    public void F11SwitchesOnTheBoardAndOnAnOpenScreenStoringEachChoiceAtOnceAndTheToggleFollows()
    {
        var storage = new MemoryPreferencesStorage();
        using var host = GameHost.BootToGame(storage);
        var fullscreen = host.Get<FullscreenSwitch>();
        Assert.False(fullscreen.IsOn);
        Assert.Empty(host.Window.Requests);
        // Booting may write preferences itself, so later counts are taken relative to this one.
        int writes = storage.Writes;

        Press(host, Key.F11);
        Assert.True(fullscreen.IsOn);
        Assert.Equal([true], host.Window.Requests);
        Assert.Equal(writes + 1, storage.Writes);
        // The stored text is parsed again by a fresh Preferences, so this passes only if the value
        // reached the storage and not just the running game's memory.
        Assert.Equal(1, new Preferences(new MemoryPreferencesStorage(storage.Text), new Logger(() => 0)).GetInt(FullscreenSwitch.FullscreenKey));
        Assert.Contains(host.Log.Lines, l => l.Text == "Fullscreen = True");

        var toggle = OpenSettings(host);
        Assert.True(toggle.isOn);
        Assert.True(CheckmarkDrawn(host, toggle));

        // F11 with the settings up: the toggle shows it at once, and showing it switches nothing more.
        Press(host, Key.F11);
        Assert.False(fullscreen.IsOn);
        Assert.False(toggle.isOn);
        Assert.False(CheckmarkDrawn(host, toggle));
        Assert.Equal([true, false], host.Window.Requests);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, host.World.Prefs.GetInt(FullscreenSwitch.FullscreenKey, -1));
        Assert.Equal(writes + 2, storage.Writes);

        // A held key repeats; only its first press switches.
        for (int i = 0; i < 5; i++)
        {
            host.World.Input.Enqueue(InputEvent.KeyPress(Key.F11));
            host.Frame();
        }
        host.World.Input.Enqueue(InputEvent.KeyRelease(Key.F11));
        host.Frame();
        // The list is what proves the point: five switches starting from off would also end on,
        // but would have added five requests instead of one.
        Assert.Equal([true, false, true], host.Window.Requests);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void TheSettingsToggleSwitchesAndTheNextStartComesBackAsItWasLeft()
    {
        var storage = new MemoryPreferencesStorage();
        using (var host = GameHost.BootToGame(storage))
        {
            var toggle = OpenSettings(host);
            Assert.False(toggle.isOn);
            host.Tap(toggle);
            Assert.True(toggle.isOn);
            Assert.True(host.Get<FullscreenSwitch>().IsOn);
            Assert.Equal([true], host.Window.Requests);
        }

        // No shutdown: the choice was saved when it was made.
        var kept = new MemoryPreferencesStorage(storage.Text);
        using (var next = GameHost.BootToGame(kept))
        {
            Assert.True(next.Get<FullscreenSwitch>().IsOn);
            // This window opened as a window, so the game asks it; the desktop's opens fullscreen and is asked nothing.
            Assert.Equal([true], next.Window.Requests);
            var toggle = OpenSettings(next);
            Assert.True(toggle.isOn);
            next.Tap(toggle);
            Assert.False(next.Get<FullscreenSwitch>().IsOn);
            Assert.Equal([true, false], next.Window.Requests);
        }

        // The second run ended with the toggle off. A stored 0 leaves the window as it opened,
        // hence no request at all.
        using var third = GameHost.BootToGame(new MemoryPreferencesStorage(kept.Text));
        Assert.False(third.Get<FullscreenSwitch>().IsOn);
        Assert.Empty(third.Window.Requests);
    }

    [Fact]
    public void TheHelpScreenNamesTheKey()
    {
        using var host = GameHost.BootToGame();
        var menus = host.Get<MenuMgr>();
        host.Tap(menus.GamePlayMenuScript!.MenuButton!);
        host.Tap(menus.MainMenuPanel!.GetComponentsInChildren<Button>().Single(b => b.name == "HelpButton"));
        Assert.Contains(menus.HelpPanel!.GetComponentsInChildren<Text>(), t => t.text.Contains("F11", StringComparison.Ordinal) && t.text.Contains(FullscreenSwitch.Label, StringComparison.Ordinal));
    }

    /// <summary>
    /// Strings that read like a yes, whole numbers on either side of the 0 to 1 range, and a float
    /// that equals 1 but has the wrong type.
    /// </summary>
    public static TheoryData<object> DamagedChoices => new() { "1", "true", 2, -1, 1.0f };

    [Theory]
    [MemberData(nameof(DamagedChoices))]
    public void ADamagedStoredChoiceIsLoggedAndOpensAWindowUntilTheNextSwitchStoresAGoodOne(object stored)
    {
        var storage = new MemoryPreferencesStorage();
        using (var setup = GameHost.Boot(storage))
        {
            // The boxed value goes through the setter of its own type, so 1.0f is stored as a
            // float and "1" as a string; converting them to int would make them valid choices.
            switch (stored)
            {
                case int i: setup.World.Prefs.SetInt(FullscreenSwitch.FullscreenKey, i); break;
                case float f: setup.World.Prefs.SetFloat(FullscreenSwitch.FullscreenKey, f); break;
                default: setup.World.Prefs.SetString(FullscreenSwitch.FullscreenKey, (string)stored); break;
            }
            setup.World.Prefs.Save();
        }
        // The static check reads preferences without a running game and must agree with it: a
        // damaged value counts as off.
        Assert.False(FullscreenSwitch.IsStoredOn(new Preferences(new MemoryPreferencesStorage(storage.Text), new Logger(() => 0))),
            "the window would open fullscreen on a value the game refuses");

        var kept = new MemoryPreferencesStorage(storage.Text);
        using (var host = GameHost.BootToGame(kept))
        {
            // Single also requires that the refusal is logged only once during the boot, with the
            // key's name in quotes.
            var refusal = Assert.Single(host.Log.Lines, l => l.Text.Contains($"'{FullscreenSwitch.FullscreenKey}'", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, refusal.Level);
            Assert.Contains("not an int 0 or 1", refusal.Text, StringComparison.Ordinal);
            Assert.False(host.Get<FullscreenSwitch>().IsOn);
            Assert.Empty(host.Window.Requests);
            Assert.False(OpenSettings(host).isOn);

            Press(host, Key.F11);
            Assert.Equal([true], host.Window.Requests);
        }

        // F11 overwrote the damaged value, so the next start reads a good one, comes up fullscreen
        // and has nothing to say about the key.
        using var next = GameHost.BootToGame(new MemoryPreferencesStorage(kept.Text));
        Assert.True(next.Get<FullscreenSwitch>().IsOn);
        Assert.DoesNotContain(next.Log.Lines, l => l.Text.Contains($"'{FullscreenSwitch.FullscreenKey}'", StringComparison.Ordinal));
    }
}
