using Tessera.Game.Flow;
using Tessera.Game.Tests.Flow;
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
        host.Tap(host.Get<AvailableTilesMgr>().CurrentlyAvailableBWTilesUI[0]);
        Assert.True(host.Get<WildTilePopUpScript>().IsShowing);
    }
}
