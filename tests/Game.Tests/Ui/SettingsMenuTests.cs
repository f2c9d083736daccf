/*
 * Taps the toggles of the settings menu in a booted game and checks the toggle, the stored
 * preference and the effect in the game. Preferences live in memory, and a later run is played by
 * booting another host on new storage built from the first one's text, so only what was really
 * written carries over. Two tests follow the timer from its default and from a stored choice; a
 * theory puts each named toggle through the same taps, write counts and reboot.
 */
using Tessera.Engine.Drawing;
using Tessera.Engine.Storage;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using Timer = Tessera.Game.Flow.Timer;

namespace Tessera.Game.Tests.Ui;

public class SettingsMenuTests
{
    [Fact]
    public void WithNoStoredChoiceTheTimerIsOffAndSwitchingItOnStoresAndShowsIt()
    {
        var storage = new MemoryPreferencesStorage();
        using var host = GameHost.BootToGame(storage);
        var menus = host.Get<MenuMgr>();
        var timer = host.Get<Timer>();
        Assert.False(timer.TimerPanel!.activeInHierarchy);

        menus.ShowSettingsMenu();
        host.Frame();
        var toggle = menus.SettingsMenuScript!.TimerOption!;
        Assert.False(toggle.isOn);
        // Opening the menu sets the toggle to the current state, which must not be taken for a
        // change by the player.
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.StartsWith("TimerEnabled"));

        host.Tap(toggle);

        Assert.True(toggle.isOn);
        // Comparing the whole list also proves that one tap is handled once.
        Assert.Equal(new[] { "TimerEnabled = True" }, host.Log.Lines.Where(l => l.Text.StartsWith("TimerEnabled")).Select(l => l.Text));
        Assert.Equal(1, host.World.Prefs.GetInt(Timer.CountDownKey));
        // The line above reads the live preferences; this one looks at the storage text, which is
        // what a later run would get.
        Assert.Contains("\"CountDown\"", storage.Text);
        Assert.True(timer.TimerPanel.activeInHierarchy);
        var checkmark = toggle.graphic!;
        // The checkmark must really be drawn: a filled rectangle has to appear at exactly its
        // place on the screen.
        Assert.Contains(host.Draw().Commands, c => c.Kind == DrawCommandKind.FillRect && c.Destination == checkmark.rectTransform.screenRect);
    }

    [Fact]
    public void AStoredChoiceShowsTheTimerAndSwitchingItOffHidesIt()
    {
        var storage = new MemoryPreferencesStorage();
        // This host only stores the choice. Save has to run before the storage text is read for
        // the second host, or the choice would be missing from it.
        using (var first = GameHost.Boot(storage))
        {
            first.World.Prefs.SetInt(Timer.CountDownKey, 1);
            first.World.Prefs.Save();
        }
        using var host = GameHost.BootToGame(new MemoryPreferencesStorage(storage.Text));
        var menus = host.Get<MenuMgr>();
        var timer = host.Get<Timer>();
        Assert.True(timer.TimerPanel!.activeInHierarchy);

        host.Tap(menus.GamePlayMenuScript!.MenuButton!);
        host.Tap(menus.MainMenuPanel!.GetComponentsInChildren<Tessera.Engine.Ui.Button>().Single(b => b.name == "SettingsButton"));
        var toggle = menus.SettingsMenuScript!.TimerOption!;
        Assert.True(toggle.isOn);

        host.Tap(toggle);
        Assert.False(toggle.isOn);
        Assert.Equal("TimerEnabled = False", host.Log.Lines.Last(l => l.Text.StartsWith("TimerEnabled")).Text);
        Assert.Equal(0, host.World.Prefs.GetInt(Timer.CountDownKey));
        Assert.False(timer.TimerPanel.activeInHierarchy);
    }

    public static TheoryData<string> Settings => new()
        { "SoundEffectsToggle", "BackgroundMusicToggle", "TimerOption", "ColourSymbolsToggle", "ReducedMotionToggle", "FitHintsToggle" };

    /// <summary>A change is on the disk as soon as it is made: a run killed right after it keeps it.</summary>
    [Theory]
    [MemberData(nameof(Settings))]
    public void EverySettingIsSavedWhenThePlayerChangesIt(string setting)
    {
        var storage = new MemoryPreferencesStorage();
        using var host = GameHost.BootToGame(storage);
        var menus = host.Get<MenuMgr>();
        host.Tap(menus.GamePlayMenuScript!.MenuButton!);
        host.Tap(menus.MainMenuPanel!.GetComponentsInChildren<Tessera.Engine.Ui.Button>().Single(b => b.name == "SettingsButton"));
        var toggle = Toggle(menus, setting);
        bool before = toggle.isOn;
        // Starting the game may already have written preferences, so the taps are counted from
        // here.
        int writes = storage.Writes;

        host.Tap(toggle);
        Assert.Equal(!before, toggle.isOn);
        Assert.Equal(writes + 1, storage.Writes);
        host.Tap(toggle);
        Assert.Equal(writes + 2, storage.Writes);
        // The third tap leaves the toggle opposite to where it began (on, off, on for one that
        // starts off), so the next run cannot pass by merely showing the default.
        host.Tap(toggle);

        // No shutdown: the next run reads what was written when the toggle moved.
        using var next = GameHost.BootToGame(new MemoryPreferencesStorage(storage.Text));
        // Reads the effect in the new run, not its toggle. The last arm serves TimerOption.
        bool applied = setting switch
        {
            "SoundEffectsToggle" => next.Get<SoundMgr>().OtherAudioSources.All(s => s.enabled),
            "BackgroundMusicToggle" => next.Get<SoundMgr>().BackgroundMusicLoopAudioSource!.isPlaying,
            "ColourSymbolsToggle" => PlaySettings.Of(next.World).ColourSymbols,
            "ReducedMotionToggle" => PlaySettings.Of(next.World).ReducedMotion,
            "FitHintsToggle" => PlaySettings.Of(next.World).ShowWhereItFits,
            _ => next.Get<Timer>().TimerPanel!.activeInHierarchy,
        };
        Assert.Equal(!before, applied);
    }

    private static Tessera.Engine.Ui.Toggle Toggle(MenuMgr menus, string name)
    {
        var settings = menus.SettingsMenuScript!;
        // Names without an arm fall through to the timer, so a new entry in Settings needs an arm
        // both here and in the switch that reads the effect.
        return name switch
        {
            "SoundEffectsToggle" => settings.SoundEffectsToggle!,
            "BackgroundMusicToggle" => settings.BackgroundMusicToggle!,
            "ColourSymbolsToggle" => settings.ColourSymbolsToggle!,
            "ReducedMotionToggle" => settings.ReducedMotionToggle!,
            "FitHintsToggle" => settings.FitHintsToggle!,
            _ => settings.TimerOption!,
        };
    }
}
