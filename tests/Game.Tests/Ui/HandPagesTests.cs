using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Tests.Ui;

/// <summary>A hand grown past its area, paged through with the wheel, the page buttons and keys, and played from.</summary>
public class HandPagesTests
{
    // The landscape column's hand area and the portrait strip's at the reference size, a small window's, and one
    // too small for a single readable button.
    [Theory]
    [InlineData(324f, 406f, 6, 6, 108f, HandPageLayout.Controls.None)]
    [InlineData(324f, 406f, 9, 9, 108f, HandPageLayout.Controls.None)]
    [InlineData(324f, 406f, 10, 9, 108f, HandPageLayout.Controls.Below)]
    [InlineData(324f, 406f, 31, 9, 108f, HandPageLayout.Controls.Below)]
    [InlineData(821f, 106f, 8, 8, 102.625f, HandPageLayout.Controls.None)]
    [InlineData(821f, 106f, 9, 9, 91.222f, HandPageLayout.Controls.None)]
    [InlineData(821f, 106f, 10, 7, 98.429f, HandPageLayout.Controls.Beside)]
    [InlineData(200f, 150f, 4, 2, 100f, HandPageLayout.Controls.Below)]
    [InlineData(60f, 60f, 3, 1, 12f, HandPageLayout.Controls.Below)]
    public void AHandThatFitsKeepsOnePageAndOneThatDoesNotIsPagedAtNoLessThanTheLeastSide(
        float width, float height, int count, int perPage, float cell, HandPageLayout.Controls controls)
    {
        var plan = HandPageLayout.For(width, height, count, Theme.HandTileMinimumSide, controlsHeight: 48f, controlsWidth: 132f);

        Assert.Equal((perPage, controls), (plan.PerPage, plan.Controls));
        Assert.Equal(cell, plan.Cell, 2);
    }

    [Fact]
    public void TheWheelTheButtonsAndTheKeysTurnPagesThatReachEveryTileAndStopAtTheEnds()
    {
        using var host = BootWithHandOf(30);
        var pager = Pager(host);
        var buttons = pager.InHand.ToList();
        Assert.Equal(9, pager.PerPage);
        Assert.Equal(4, pager.PageCount);
        Assert.Equal("1–9 of 30", pager.CountText!.text);
        Assert.True(pager.Controls!.gameObject.activeInHierarchy);
        Assert.False(pager.PreviousButton!.interactable);

        // A notch toward the player over the hand shows the next page, wherever over the hand the pointer is.
        var seen = new List<AvailableTile>(Shown(pager));
        var area = host.Get<AvailableTilesMgr>().AvailableTilesContentPanel!.screenRect;
        foreach (var at in new[] { area.center, new Vector2(area.xMax - 2f, area.yMin + 2f), pager.CountText.rectTransform.screenRect.center })
        {
            Wheel(host, at, -1f);
            seen.AddRange(Shown(pager));
        }
        Assert.Equal(buttons, seen);
        Assert.Equal("28–30 of 30", pager.CountText.text);
        Wheel(host, area.center, -1f);
        Assert.Equal(3, pager.Page);
        Assert.False(pager.NextButton!.interactable);

        // Half notches (a touchpad) add up; the wheel away from the player goes back.
        Wheel(host, area.center, 0.5f);
        Assert.Equal(3, pager.Page);
        Wheel(host, area.center, 0.5f);
        Assert.Equal(2, pager.Page);

        host.Tap(pager.PreviousButton);
        Assert.Equal(1, pager.Page);
        host.Tap(pager.NextButton);
        Assert.Equal(2, pager.Page);
        Press(host, Key.LeftBracket);
        Press(host, Key.PageUp);
        Assert.Equal(0, pager.Page);
        Press(host, Key.PageUp);
        Assert.Equal(0, pager.Page);
        Press(host, Key.RightBracket);
        Press(host, Key.PageDown);
        Assert.Equal(2, pager.Page);

        // The keys rest while a screen covers the board.
        host.Tap(host.Get<MenuMgr>().GamePlayMenuScript!.MenuButton!);
        Press(host, Key.RightBracket);
        Assert.Equal(2, pager.Page);
        HandTests.AssertEveryTileInExactlyOnePlace(host);
    }

    [Fact]
    public void TheDigitsSelectTilesOnThePageShownAndATileFromALaterPageIsLaid()
    {
        using var host = BootWithHandOf(24, wildLast: true);
        var pager = Pager(host);
        var player = new Player(host);
        var placement = host.Get<TilePlacementMgr>();
        Press(host, Key.RightBracket);
        var second = Shown(pager);
        Press(host, Key.D4);
        Assert.Same(second[3].TilePrefab, placement.SelectedTile);
        Assert.True(second[3].OnSelectedFrameImage!.gameObject.activeSelf);

        // The wild tile is the last, on the last page; the player pages to it with the page buttons and lays it.
        var wild = pager.InHand[^1];
        Assert.False(wild.gameObject.activeSelf);
        var laid = player.Lay(wild, player.Neighbour(0, 1));
        Assert.True(laid.TileInfo.isBalckAndWhite);
        Assert.Equal(pager.PageCount - 1, pager.Page);
        HandTests.AssertEveryTileInExactlyOnePlace(host);
    }

    [Fact]
    public void AHandThatShrinksOrAWindowThatTurnsKeepsAPageThatExistsAndShowsIt()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        host.World.Prefs.SetInt(WildTilePopUpScript.PFKey_dontShow, 1);
        var hand = host.Get<AvailableTilesMgr>();
        var pager = Pager(host);
        var player = new Player(host);
        var wild = BoardFixture.ForceWildTileIntoHand(host, sameElementAsStart: true);
        while (hand.HandButtons.Count() < 9) hand.AddTileByID(Id(hand.UnusedNonBWTiles[0]));
        host.Frame();
        Assert.False(pager.Controls!.gameObject.activeSelf);
        Assert.All(pager.InHand, b => Assert.True(b.gameObject.activeSelf));

        // A shape match deals two for one: ten, one more than a page.
        player.Lay(wild, player.Neighbour(0, 1));
        Assert.Equal(10, pager.InHand.Count);
        Assert.True(pager.Controls.gameObject.activeSelf);
        Press(host, Key.PageDown);
        Assert.Equal("10 of 10", pager.CountText!.text);

        // Its undo takes the two back and returns the wild tile: nine again, on one page with no controls.
        player.Undo();
        host.Frame();
        Assert.Equal(9, pager.InHand.Count);
        Assert.Equal((0, 1), (pager.Page, pager.PageCount));
        Assert.False(pager.Controls.gameObject.activeSelf);
        Assert.All(pager.InHand, b => Assert.True(b.gameObject.activeSelf));

        // Thirty, on the last page of four; a portrait window has pages of seven beside their controls.
        while (hand.HandButtons.Count() < 30) hand.AddTileByID(Id(hand.UnusedNonBWTiles[0]));
        for (int i = 0; i < 3; i++) Press(host, Key.PageDown);
        host.World.Screen.Resize(800, 1000);
        host.Frames(3);
        Assert.Equal((7, 5, 3), (pager.PerPage, pager.PageCount, pager.Page));
        var controls = pager.Controls.GetComponent<RectTransform>()!.screenRect;
        foreach (var button in Shown(pager))
        {
            var rect = button.GetComponent<RectTransform>()!.screenRect;
            Assert.True(rect.xMax <= controls.xMin + 0.5f, $"{button.name} at {rect} runs under the page controls {controls}");
        }
        HandTests.AssertEveryTileInExactlyOnePlace(host);

        // From portrait's fifth page back to landscape, which has four: the last one shows.
        Press(host, Key.PageDown);
        Assert.Equal(4, pager.Page);
        host.World.Screen.Resize(1280, 800);
        host.Frames(3);
        Assert.Equal((9, 3), (pager.PerPage, pager.Page));
        Assert.Equal("28–30 of 30", pager.CountText.text);
        HandTests.AssertEveryTileInExactlyOnePlace(host);
    }

    private static GameHost BootWithHandOf(int count, bool wildLast = false)
    {
        var host = GameHost.BootToGameOnBoard(5, 5);
        host.World.Prefs.SetInt(WildTilePopUpScript.PFKey_dontShow, 1);
        var hand = host.Get<AvailableTilesMgr>();
        while (hand.HandButtons.Count() < count - (wildLast ? 1 : 0)) hand.AddTileByID(Id(hand.UnusedNonBWTiles[0]));
        if (wildLast) hand.AddTileByID(Id(hand.UnusedBlackAndWhiteTiles[0]));
        host.Frames(2);
        Assert.Equal(count, hand.Pager!.InHand.Count);
        return host;
    }

    private static HandPager Pager(GameHost host) => host.Get<AvailableTilesMgr>().Pager!;

    private static List<AvailableTile> Shown(HandPager pager) => pager.InHand.Where(b => b.gameObject.activeInHierarchy).ToList();

    private static void Wheel(GameHost host, Vector2 at, float notches)
    {
        host.World.Input.Enqueue(InputEvent.Move(at));
        host.World.Input.Enqueue(InputEvent.Scroll(at, notches));
        host.Frame();
    }

    private static void Press(GameHost host, Key key)
    {
        host.World.Input.Enqueue(InputEvent.KeyPress(key));
        host.Frame();
        host.World.Input.Enqueue(InputEvent.KeyRelease(key));
        host.Frame();
    }

    private static int Id(Tessera.Engine.Core.GameObject tile) => tile.GetComponent<ArtTile>()!.TileInfo.TileID;
}
