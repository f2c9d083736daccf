using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Palettes;
using Tessera.Game.Ui;
using EngineColor = Tessera.Engine.Mathematics.Color;

namespace Tessera.Desktop.Tests;

/// <summary>A premade palette bought with a click from outside recolours the board's tiles in the window at once.</summary>
[Collection(WindowCollection.Name)]
public sealed class PaletteWindowTests
{
    [SkippableFact]
    public void APremadePaletteBoughtWithAClickShowsOnTheBoardsTiles()
    {
        using var play = PlayWindow.Boot(5, 5);
        using var _ = play.World.Enter();
        var menus = MenuMgr.Instance!;
        var config = ConfigMgr.Instance!;
        var info = config.PremadeColorPalletsList.Single(p => p.PalletName == "Clear Sight");
        CoinMgr.Instance!.CreditCoin(info.Price);
        var cell = play.StartCell()!.GetComponent<RectTransform>()!.screenRect;
        var tile = GameMgr().PlacedTilesParent!.transform.children[0].gameObject.GetComponent<ArtTile>()!.TileInfo;

        menus.ShowPremadeColorPalletsPanel();
        play.Clicks.Frames(3);
        var row = menus.PremadeColorPalletesParentContent!.GetComponentsInChildren<ColorPalletDisplay>().Single(r => r.ColorPalletTextUI!.text == info.PalletName);
        play.Clicks.Tap(row.UIButton!.rectTransform);
        play.Clicks.Frames(3);

        Assert.False(menus.IsAnyMenuShowing, "the bought palette did not close the menu");
        Assert.Equal("Load", row.UIButton.GetComponentInChildren<Text>(includeInactive: true)!.text);
        var shot = play.Shoot();
        TestShots.Keep(shot, "palette-bought");
        EngineColor Of(ConfigMgr.ColorNames name) => info.ColorPallet.Single(e => e.ColorName == name).Color;
        // Somewhere inside the tile shows its new background, somewhere its new foreground; flat sprites draw their
        // colour as it is, so a close match tells the new colours from the old ones.
        bool Shows(EngineColor colour)
        {
            for (float fx = 0.1f; fx < 0.95f; fx += 0.1f)
                for (float fy = 0.1f; fy < 0.95f; fy += 0.1f)
                    if (TestWindow.Near(shot.GetPixel((int)(cell.xMin + cell.width * fx), (int)(cell.yMin + cell.height * fy)), colour, 4)) return true;
            return false;
        }
        Assert.True(Shows(Of(tile.Background.ColorName)), $"the start tile does not show its new background {Of(tile.Background.ColorName).ToBytes()}");
        Assert.True(Shows(Of(tile.Foreground.ColorName)), $"the start tile does not show its new foreground {Of(tile.Foreground.ColorName).ToBytes()}");
    }

    private static Tessera.Game.Flow.GameMgr GameMgr() => Tessera.Game.Flow.GameMgr.Instance!;
}
