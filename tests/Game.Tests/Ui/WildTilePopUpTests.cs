/*
 * Drives a hosted game through taps and checks when the wild-tile pop-up appears, what hides it
 * and how its opt-out persists. Each test boots its own host, taps hand tiles or pop-up controls,
 * then reads the script's showing flag and, in places, the drawn text. The opt-out test shares one
 * preferences store between hosts by way of its text, and repeats a common helper check after each
 * stage.
 */
using Tessera.Engine.Drawing;
using Tessera.Engine.Storage;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using static Tessera.Game.Tests.Flow.HandTests;
using static Tessera.Game.Tests.Ui.TilePickerTests;

namespace Tessera.Game.Tests.Ui;

public class WildTilePopUpTests
{
    [Fact]
    public void TappingAWildHandTileShowsThePopUpAndEachOfItsControlsHidesIt()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var popUp = host.Get<WildTilePopUpScript>();
        Assert.False(popUp.IsShowing);
        Assert.False(Drawn(host, TilePickerLayout.PopUpTitle));

        var player = new Player(host);
        player.Select(hand.CurrentlyAvailableNonBWTilesUI[0]);
        Assert.False(popUp.IsShowing);

        // HelpButton has to come last: it leaves the help screen open, which the checks after the
        // loop rely on and then close.
        foreach (var control in new[] { "CloseButton", "HelpButton" })
        {
            host.Tap(hand.CurrentlyAvailableBWTilesUI[0]);
            Assert.True(popUp.IsShowing);
            Assert.True(Drawn(host, TilePickerLayout.PopUpTitle));
            host.Tap(Control(popUp.gameObject, control));
            Assert.False(popUp.IsShowing, $"{control} left the pop-up showing");
        }
        // Help opened the help screen over the board; its close control returns to play.
        var help = host.Get<MenuMgr>().HelpPanel!;
        Assert.True(help.activeInHierarchy);
        host.Tap(Control(help, "CloseButton"));
        Assert.False(help.activeInHierarchy);

        // A turn of the selected wild tile shows it again: every tap counts.
        float angle = hand.CurrentlyAvailableBWTilesUI[0].transform.localRotation;
        // The tile is still selected from the loop, so this tap turns it by -90. The angle is read
        // just before, so turns made by earlier taps don't count.
        host.Tap(hand.CurrentlyAvailableBWTilesUI[0]);
        Assert.Equal(angle - 90f, hand.CurrentlyAvailableBWTilesUI[0].transform.localRotation);
        Assert.True(popUp.IsShowing);
    }

    [Fact]
    public void ThePopUpLeavesTheBoardAndTheHandPlayable()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var hand = host.Get<AvailableTilesMgr>();
        var wild = hand.CurrentlyAvailableBWTilesUI[0];
        player.Select(wild);
        Assert.True(host.Get<WildTilePopUpScript>().IsShowing);

        // The pop-up is deliberately not closed first; laying the tile and selecting another must
        // work while it is up.
        player.Lay(wild, player.Neighbour(0, 1));
        player.Select(hand.CurrentlyAvailableNonBWTilesUI[0]);
        Assert.Same(hand.CurrentlyAvailableNonBWTilesUI[0], hand.CurrentlySelectedAvailableTileScript);
    }

    [Fact]
    public void NeverAgainHoldsForTheRestOfTheGameLaterGamesAndLaterRuns()
    {
        var stored = new MemoryPreferencesStorage();
        using (var first = GameHost.BootToGame(stored))
        {
            var popUp = first.Get<WildTilePopUpScript>();
            first.Tap(first.Get<AvailableTilesMgr>().CurrentlyAvailableBWTilesUI[0]);
            Assert.True(popUp.IsShowing);
            first.Tap(Control(popUp.gameObject, "DontShowButton"));
            Assert.False(popUp.IsShowing);
            Assert.Equal(1, first.World.Prefs.GetInt(WildTilePopUpScript.PFKey_dontShow));

            AssertTapsOnWildTilesShowNothing(first);

            var game = first.Game!;
            game.__newGameScript!.HandleNewGameClick(resetGamePlayThroughsCounter: true);
            // Steps until a different game instance exists and its hand holds wild tiles; a null
            // game or manager just keeps the wait going.
            first.StepUntil(() => first.Game is { } next && !ReferenceEquals(next, game)
                && first.World.Instances.Get<AvailableTilesMgr>()?.CurrentlyAvailableBWTilesUI.Count > 0);
            AssertTapsOnWildTilesShowNothing(first);
        }

        // A later run reads the stored choice.
        using var later = GameHost.BootToGame(new MemoryPreferencesStorage(stored.Text));
        AssertTapsOnWildTilesShowNothing(later);
    }

    private static void AssertTapsOnWildTilesShowNothing(GameHost host)
    {
        host.Frames(10);
        var wild = host.Get<AvailableTilesMgr>().CurrentlyAvailableBWTilesUI;
        // Without this, an empty hand would skip the loop and pass unchecked.
        Assert.NotEmpty(wild);
        // Loops over a copy, so a tap that changes the hand's list can't break the enumeration.
        foreach (var button in wild.ToList())
        {
            // Two taps cover both selecting a tile and turning the selected one.
            host.Tap(button);
            host.Tap(button);
            Assert.False(host.Get<WildTilePopUpScript>().IsShowing);
            Assert.False(Drawn(host, TilePickerLayout.PopUpTitle));
        }
    }

    private static bool Drawn(GameHost host, string text) =>
        host.Draw().Commands.Any(c => c.Kind == DrawCommandKind.Text && c.Text == text);
}
