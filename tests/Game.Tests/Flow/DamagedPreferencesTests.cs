/*
 * Damages a real preferences file and checks what the next start makes of it. One host saves known
 * settings, the test splices a wrongly typed entry into the JSON, and a second host boots from the
 * same path. The settings must survive, and the bad entry must be logged, dropped from the file
 * and kept in a copy beside it. The temp folder has a random name, so runs do not share files.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using Timer = Tessera.Game.Flow.Timer;

namespace Tessera.Game.Tests.Flow;

/// <summary>A preferences file on disk with one bad entry costs that entry only.</summary>
public sealed class DamagedPreferencesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-tests-" + Guid.NewGuid().ToString("N"));

    public DamagedPreferencesTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void OneBadEntryKeepsTheLevelTheOwnedTilesAndTheSettingsAndIsNoNewInstall()
    {
        var path = Path.Combine(_folder, "preferences.json");
        using (var earlier = GameHost.BootToGame(new FilePreferencesStorage(path)))
        {
            var prefs = earlier.World.Prefs;
            prefs.SetString(GameModeConfig.GameConfigKey, GameData.LevelList()[2].ToJson());
            prefs.SetInt(TilePickerMgr.PF_AvailablePurchasedWildTilesKey, 9);
            prefs.SetInt(TilePickerMgr.PF_AvailablePickOwnTileCountKey, 11);
            prefs.SetInt(Timer.CountDownKey, 1);
            prefs.SetString("IsBackgroundMusicOn", "False");
            prefs.SetString("IsSoundEffectsOn", "False");
            Assert.True(prefs.Save());
        }
        string stored = File.ReadAllText(path);
        // The splice below cuts two characters, so the file must open with a brace and a bare line
        // feed.
        Assert.StartsWith("{\n", stored, StringComparison.Ordinal);
        // The new text brings its own opening, and the bad entry comes first, so the good ones
        // must be read after it.
        string damaged = "{\n  \"Mangled\": {\"int\": \"seven\"},\n" + stored[2..];
        File.WriteAllText(path, damaged);

        using var host = GameHost.BootToGame(new FilePreferencesStorage(path));

        var config = host.Get<GameModeConfig>();
        Assert.Equal(2, config.CurrentGameLevel);
        Assert.Equal(GameData.LevelList()[2].boardSize, config.BoardSize);
        Assert.Equal(9, config.AvaiablePickableWildTiles);
        Assert.Equal(11, config.AvailablePickableColoredTiles);
        Assert.True(host.Get<Timer>().TimerPanel!.activeInHierarchy);
        Assert.False(host.Get<SoundMgr>().BackgroundMusicLoopAudioSource!.isPlaying);
        Assert.False(host.Get<MenuMgr>().SettingsMenuScript!.SoundEffectsToggle!.isOn);
        // A first-start event here would mean that the damaged file had been taken for a missing
        // one.
        Assert.Equal(0, host.Analytics.Count(host.Get<Tessera.Game.Online.GameAnalytics>().GameStartForFirstTime));

        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Mangled'", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllText(path + ".corrupt"));
        Assert.DoesNotContain("Mangled", File.ReadAllText(path), StringComparison.Ordinal);
    }
}
