using Tessera.Game.Flow;
using Tessera.Game.Tests.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using Timer = Tessera.Game.Flow.Timer;

namespace Tessera.Game.Tests.Ui;

/// <summary>The interface's stored settings with values of the wrong type are read by their rules, never a crash.</summary>
public class MistypedPreferencesTests
{
    [Fact]
    public void WrongTypesReadAsTheirRulesSay()
    {
        using var host = HandTests.BootWith(prefs =>
        {
            prefs.SetString(Timer.CountDownKey, "1");
            prefs.SetInt("IsSoundEffectsOn", 0);
            prefs.SetInt("IsBackgroundMusicOn", 0);
            prefs.SetString(TilePickerMgr.PF_AvailablePurchasedWildTilesKey, "many");
            prefs.SetInt(TilePickerMgr.PF_AvailablePickOwnTileCountKey, -4);
            prefs.SetString(WildTilePopUpScript.PFKey_dontShow, "1");
        });
        host.Frames(3);

        // Only an int 1 shows the timer; a text is no int.
        Assert.False(host.Get<Timer>().TimerPanel!.activeSelf);
        // Only the text "False" is off: both sounds are on.
        var sound = host.Get<SoundMgr>();
        Assert.True(sound.BackgroundMusicLoopAudioSource!.isPlaying);
        Assert.True(host.Get<MenuMgr>().SettingsMenuScript!.SoundEffectsToggle!.isOn);
        // Owned counts that cannot be read, or are below zero, start again from the configured values.
        var config = host.Get<GameModeConfig>();
        Assert.True(config.AvaiablePickableWildTiles >= 0 && config.AvailablePickableColoredTiles >= 0);
        Assert.Equal(config.AvaiablePickableWildTiles, host.World.Prefs.GetInt(TilePickerMgr.PF_AvailablePurchasedWildTilesKey, -1));
        Assert.Equal(config.AvailablePickableColoredTiles, host.World.Prefs.GetInt(TilePickerMgr.PF_AvailablePickOwnTileCountKey, -1));
        // "Never again" needs an int 1: the pop-up still shows on a wild tile.
        new Player(host).Select(host.Get<AvailableTilesMgr>().CurrentlyAvailableBWTilesUI[0]);
        Assert.True(host.Get<WildTilePopUpScript>().IsShowing);
    }

    /// <summary>Each known key stored with the wrong type or an impossible value, and how it is stored.</summary>
    public static TheoryData<string, object> RefusedValues => new()
    {
        { Timer.CountDownKey, "1" },
        { Timer.CountDownKey, 2 },
        { "IsSoundEffectsOn", 0 },
        { "IsSoundEffectsOn", "false" },
        { "IsBackgroundMusicOn", "" },
        { TilePickerMgr.PF_AvailablePurchasedWildTilesKey, "many" },
        { TilePickerMgr.PF_AvailablePickOwnTileCountKey, -4 },
        { WildTilePopUpScript.PFKey_dontShow, "1" },
        { WildTilePopUpScript.PFKey_dontShow, 3 },
        { GameModeConfig.AvailableSwapsKey, "2" },
        { GameModeConfig.AvailableUndosKey, 1.5f },
        { GameModeConfig.HasRatedKey, 7 },
        { GameModeConfig.GameConfigKey, 5 },
        { PlaySettings.ColourSymbolsKey, "1" },
        { PlaySettings.ReducedMotionKey, 2 },
        { PlaySettings.FitHintsKey, 1.5f },
    };

    [Theory]
    [MemberData(nameof(RefusedValues))]
    public void EachRefusedValueIsLoggedByItsKey(string key, object stored)
    {
        using var host = HandTests.BootWith(prefs =>
        {
            switch (stored)
            {
                case int i: prefs.SetInt(key, i); break;
                case float f: prefs.SetFloat(key, f); break;
                default: prefs.SetString(key, (string)stored); break;
            }
        });
        host.Frames(3);

        var refusal = Assert.Single(host.Log.Lines, l => l.Text.Contains($"'{key}'", StringComparison.Ordinal));
        Assert.Equal(Tessera.Engine.Diagnostics.LogLevel.Warning, refusal.Level);
        Assert.Contains("is not used", refusal.Text, StringComparison.Ordinal);
    }
}
