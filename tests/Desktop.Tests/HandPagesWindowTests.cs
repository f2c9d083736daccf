using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Ui;

namespace Tessera.Desktop.Tests;

/// <summary>A hand grown to thirty tiles in the real window, paged through and played from with the wheel, keys and clicks sent from outside.</summary>
[Collection(WindowCollection.Name)]
public sealed class HandPagesWindowTests
{
    private const int HandSize = 30;

    [SkippableTheory]
    [InlineData(1280, 800)]
    [InlineData(800, 1000)]
    public void AHandOfThirtyIsReachablePageByPageAtAReadableSizeAndATileFromItsLastPageIsLaid(int width, int height)
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        using var test = TestWindow.Open();
        // Selecting a wild tile would open its pop-up over the board.
        test.World.Prefs.SetInt(WildTilePopUpScript.PFKey_dontShow, 1);
        TesseraGame.Boot(test.World);
        var outside = new OutsideClicks(test.Window);
        if ((test.World.Screen.width, test.World.Screen.height) != (width, height)) outside.Resize(width, height);
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) outside.Frames(1);
        using var _ = test.World.Enter();
        var hand = AvailableTilesMgr.Instance!;
        // Grown as by many shape matches; the last tile dealt is a wild one, which fits beside the start tile.
        while (hand.HandButtons.Count() < HandSize - 1) hand.AddTileByID(Id(hand.UnusedNonBWTiles[0]));
        int wildId = Id(hand.UnusedBlackAndWhiteTiles[0]);
        hand.AddTileByID(wildId);
        outside.Frames(3);

        var pager = hand.Pager!;
        var buttons = pager.InHand.ToList();
        Assert.Equal(HandSize, buttons.Count);
        var area = hand.AvailableTilesContentPanel!;
        float scale = area.screenRect.width / area.rect.width;
        float least = Theme.HandTileMinimumSide * scale;
        var seen = new HashSet<AvailableTile>();
        var pages = new List<int>();
        for (int guard = 0; guard < HandSize; guard++)
        {
            // The pointer off the hand, and time for a hover tint to fade, so every tile shows its own colours.
            outside.MoveTo(new Vector2(8f, 8f));
            var shot = test.Shoot(framesBefore: 15);
            var shown = buttons.Where(b => b.gameObject.activeInHierarchy).ToList();
            Assert.InRange(shown.Count, 1, 9);
            foreach (var button in shown)
            {
                var rect = button.GetComponent<RectTransform>()!.screenRect;
                Assert.True(rect.width >= least - 0.5f && rect.height >= least - 0.5f, $"{button.name} is {rect.width} × {rect.height} px, below {least}");
                Assert.True(area.screenRect.Contains(rect.center), $"{button.name} at {rect} lies outside the hand {area.screenRect}");
                // The artwork's upper left is its background on every element: the tile is drawn where it takes clicks.
                var art = button.TileBGUIImage!.rectTransform.screenRect;
                TestWindow.AssertColor(shot, (int)(art.xMin + art.width * 0.14f), (int)(art.yMin + art.height * 0.14f),
                    button.TilePrefab!.GetComponent<ArtTile>()!.TileInfo.Background.Color);
                seen.Add(button);
            }
            int first = buttons.IndexOf(shown[0]) + 1, last = buttons.IndexOf(shown[^1]) + 1;
            Assert.Equal(shown.Count, last - first + 1);
            Assert.Equal(first == last ? $"{first} of {HandSize}" : $"{first}–{last} of {HandSize}", pager.CountText!.text);
            Assert.True(TestWindow.InkIn(shot, pager.CountText.rectTransform.screenRect) > 0, "the count is not drawn");
            pages.Add(pager.Page);
            TestShots.Keep(shot, $"hand-{width}x{height}-page{pager.Page + 1}");
            if (last == HandSize) break;
            // A notch toward the player over the hand, between its tiles or on one, shows the next page.
            outside.Wheel(area.screenRect.center, -1);
        }
        Assert.Equal(HandSize, seen.Count);
        Assert.Equal(Enumerable.Range(0, pages.Count), pages);
        Assert.True(pages.Count >= 2, "thirty tiles on one page");

        // Back a page with the wheel away, [ and Page Up; forward with ] and Page Down; the ends hold.
        int lastPage = pager.Page;
        outside.Key("bracketright");
        Assert.Equal(lastPage, pager.Page);
        Assert.False(pager.NextButton!.interactable);
        outside.Wheel(area.screenRect.center, 1);
        Assert.Equal(lastPage - 1, pager.Page);
        outside.Key("bracketleft");
        outside.Key("Prior");
        Assert.Equal(Math.Max(0, lastPage - 3), pager.Page);
        outside.Key("Next");
        outside.Key("bracketright");
        outside.Key("bracketright");
        Assert.Equal(lastPage, pager.Page);

        // The wild tile on the last page: selected by its digit there in one window, by a click in the other, then laid.
        var wild = buttons[^1];
        Assert.True(wild.gameObject.activeInHierarchy);
        int digit = buttons.IndexOf(wild) - pager.Page * pager.PerPage + 1;
        if (width > height) outside.Tap(wild.GetComponent<RectTransform>()!);
        else outside.Key(digit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Same(wild.TilePrefab, TilePlacementMgr.Instance!.SelectedTile);
        var start = test.StartCell()!;
        var east = GameBoardMgr.Instance!.GameBoardTilesMatrix[start.Row, start.Column + 1];
        outside.Tap(east.GetComponent<RectTransform>()!);
        for (int i = 0; i < 120 && TilePlacementMgr.Instance.IsPlacementRunning; i++) outside.Frames(1);
        outside.Frames(3);
        Assert.Equal(wildId, east.TileOnThisBoardTile?.TileInfo.TileID);
        Assert.DoesNotContain(wild, pager.InHand);
        TestShots.Keep(test.Shoot(), $"hand-{width}x{height}-laid");
    }

    private static int Id(Tessera.Engine.Core.GameObject tile) => tile.GetComponent<ArtTile>()!.TileInfo.TileID;
}
