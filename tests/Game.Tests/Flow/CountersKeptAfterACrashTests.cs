/*
 * Checks that a spent swap and the rated flag reach storage as they change. Three hosts run in
 * turn, and each later one starts from the text saved by the one before it, so a value survives
 * only by having been written.
 */
using Tessera.Engine.Storage;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Flow;

public class CountersKeptAfterACrashTests
{
    [Fact]
    public void ASpentSwapAndTheRatedFlagAreOnDiskBeforeTheGameEverShutsDown()
    {
        var storage = new MemoryPreferencesStorage();
        using (var setup = GameHost.Boot(storage))
        {
            setup.World.Prefs.SetInt(GameModeConfig.AvailableSwapsKey, 3);
            setup.World.Prefs.Save();
        }

        // A new storage built from the saved text, so the count of 3 arrives through that text
        // alone.
        var disk = new MemoryPreferencesStorage(storage.Text);
        using (var host = GameHost.BootToGame(disk))
        {
            host.Tap(host.Get<MenuMgr>().GamePlayMenuScript!.SwapButton!);
            host.Get<GameModeConfig>().SetHasRated(true);
            Assert.Equal(2, host.Get<GameModeConfig>().TotalAvailableSwaps);
            // No shutdown: the process is killed here, and only what reached the disk counts.
        }

        using var next = GameHost.BootToGame(new MemoryPreferencesStorage(disk.Text));
        Assert.Equal(2, next.Get<GameModeConfig>().TotalAvailableSwaps);
        Assert.True(next.Get<GameModeConfig>().HasRated);
    }
}
