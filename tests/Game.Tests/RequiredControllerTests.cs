using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Core;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests;

public class RequiredControllerTests
{
    [Fact]
    public void AControllerMissingFromItsSceneFailsLoudlyAndNamesItself()
    {
        using var host = GameHost.BootToGame();
        var undo = host.Get<MenuMgr>().GamePlayMenuScript!.UndoButton!;
        // A tile laid, so the undo is live for the player's tap.
        var player = new Player(host);
        var east = player.Neighbour(0, 1);
        player.Lay(BoardFixture.ForceFittingTileIntoHand(host, east), east);
        Assert.True(undo.interactable);
        // A scene built without its sound controller is a fault: the undo must not go quietly unheard.
        GameObject.DestroyImmediate(host.Get<SoundMgr>().gameObject);

        host.Tap(undo);

        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("SoundMgr is missing"));
    }

    [Fact]
    public void OutsideAnyGameRequiredThrowsWithTheControllersName()
    {
        var world = new World(new WorldOptions());
        world.MakeCurrent();
        var error = Assert.Throws<InvalidOperationException>(() => TilePlacementMgr.Required);
        Assert.StartsWith("TilePlacementMgr is missing", error.Message);
        Assert.Null(TilePlacementMgr.Instance);
    }
}
