using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Scenes;

public class CanvasOrderTests
{
    [Fact]
    public void EveryCanvasOfTheGameTakesItsOwnOrderFromTheTableAndTheGroupsStackAsAPlayerExpects()
    {
        var table = CanvasOrder.Groups.SelectMany(g => g).ToList();
        Assert.Equal(table.Count, table.Select(e => e.Order).Distinct().Count());
        // Comparing neighbouring groups is enough: if each one's highest order is below the next
        // one's lowest, the whole list is stacked.
        for (int i = 1; i < CanvasOrder.Groups.Count; i++)
            Assert.True(CanvasOrder.Groups[i - 1].Max(e => e.Order) < CanvasOrder.Groups[i].Min(e => e.Order),
                $"group {i} does not lie wholly above group {i - 1}");
        Assert.True(CanvasOrder.Board < 0, "the board must lie below the world");
        Assert.True(CanvasOrder.PlayControls > 0, "the play controls must lie above the world");

        using var host = GameHost.BootToGame();
        // Inactive canvases are included, because pop-ups that are closed at boot need their own
        // order too. The minimum count keeps the checks below from passing on a search that found
        // next to nothing.
        var canvases = host.World.Roots.SelectMany(r => r.GetComponentsInChildren<Canvas>(includeInactive: true)).ToList();
        Assert.True(canvases.Count >= 10, $"only {canvases.Count} canvases found");
        foreach (var tie in canvases.GroupBy(c => c.sortingOrder).Where(g => g.Count() > 1))
            Assert.Fail($"{string.Join(", ", tie.Select(c => c.name))} share the order {tie.Key}");
        foreach (var canvas in canvases)
            Assert.True(table.Any(e => e.Order == canvas.sortingOrder), $"{canvas.name}'s order {canvas.sortingOrder} is not in the table");
    }

    /// <summary>What a player can have open while the wild-tile banner shows, each with a text only it draws.</summary>
    public static TheoryData<string> LayersOverTheBanner => new() { "main menu", "tile picker", "save prompt", "rate prompt", "yes/no pop-up" };

    [Theory]
    [MemberData(nameof(LayersOverTheBanner))]
    public void TheWildTileBannerLiesUnderALayerOpenedWhileItShows(string layer)
    {
        using var host = GameHost.BootToGame();
        var banner = host.Get<WildTilePopUpScript>();
        host.Tap(host.Get<AvailableTilesMgr>().CurrentlyAvailableBWTilesUI[0]);
        Assert.True(banner.IsShowing);

        var game = host.Game!;
        var controls = host.Get<MenuMgr>().GamePlayMenuScript!;
        string text;
        switch (layer)
        {
            case "main menu": host.Tap(controls.MenuButton!); text = "Resume"; break;
            case "tile picker": host.Tap(controls.TilePickerButton!); text = TilePickerLayout.Title; break;
            // The game's own step after the game-over animation, and the one after the save prompt.
            case "save prompt": game.__canvasSaveToGallery!.SetActive(true); text = GameOverLayout.SavePromptText; break;
            case "rate prompt": game.__canvasRateMe!.SetActive(true); text = GameOverLayout.RatePromptText; break;
            // What the game-over card's video button asks.
            default: game.HandleRewardsVideoButtonClick(); text = PopUpLayout.QuestionText; break;
        }
        host.Frame();
        // The pop-up says that no video is ready when none is: whichever it says is drawn above the banner.
        if (text == PopUpLayout.QuestionText) text = host.Get<PopUpMgr>().ConfirmationTextComp!.text;

        var commands = host.Draw().Commands.ToList();
        int bannerAt = commands.FindIndex(c => c.Kind == DrawCommandKind.Text && c.Text == TilePickerLayout.PopUpTitle);
        int layerAt = commands.FindIndex(c => c.Kind == DrawCommandKind.Text && c.Text == text);
        Assert.True(bannerAt >= 0, $"the banner is not drawn under the {layer}");
        Assert.True(layerAt >= 0, $"the {layer} is not drawn");
        Assert.True(bannerAt < layerAt, $"the banner is drawn above the {layer}");

        // A tap where the banner's button lies meets the layer above it, which takes every tap.
        host.Tap(banner.GetComponentsInChildren<Button>().Single(b => b.name == "CloseButton"));
        Assert.True(banner.IsShowing, $"a tap through the {layer} reached the banner");
    }
}
