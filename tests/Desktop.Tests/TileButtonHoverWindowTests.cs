/*
 * Moves a real pointer over the running game and compares captures taken at rest, under the
 * pointer and during a press. The rule being checked is that a tile's picture keeps its exact
 * colours while feedback appears around it as a frame. One test covers tiles in the hand,
 * including the press and the selection that follows; the other covers the tile picker, where a
 * withdrawn tile must get no frame. Both take a resting capture first and pass the pair to
 * Difference, then probe single pixels for the theme's colours.
 */
using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Ui;
using EngineRect = Tessera.Engine.Mathematics.Rect;

namespace Tessera.Desktop.Tests;

/// <summary>The pointer over tiles and other controls in the real window, moved and pressed by xdotool.</summary>
[Collection(WindowCollection.Name)]
public sealed class TileButtonHoverWindowTests
{
    /// <summary>
    /// Frames run before each capture, so that a hover or press transition has time to end before
    /// pixels are compared.
    /// </summary>
    private const int FadeFrames = 12;

    [SkippableFact]
    public void AHoveredHandTileKeepsItsColoursAndShowsAFrameAndAPressSinksIt()
    {
        using var test = PlayWindow.Boot(rows: 5, columns: 5);
        var clicks = test.Clicks;
        using var _ = test.World.Enter();
        // A green tile brightened and a white one greyed under the pointer before: both are looked at.
        var tiles = new[]
        {
            test.HandButton(TileData.TileTypes.Earth, ConfigMgr.ColorNames.Green),
            test.HandButton(TileData.TileTypes.Earth, ConfigMgr.ColorNames.White),
        };
        // A point by the window's corner, clear of the tiles, where the pointer waits while the
        // resting captures are taken.
        var away = new Vector2(4f, 4f);
        foreach (var tile in tiles)
        {
            // The button's rectangle is larger than the artwork's, and the strip between them is
            // where the frame shows. Both are measured before the pointer arrives and reused for
            // all three captures.
            string name = tile.TileInfo!.Background.ColorName.ToString();
            var button = tile.GetComponent<RectTransform>()!.screenRect;
            var art = tile.TileBGUIImage!.rectTransform.screenRect;

            // On the second pass the pointer still lies on the first tile, so it has to leave
            // before a resting capture is taken.
            clicks.MoveTo(away);
            var rest = test.Shoot(framesBefore: FadeFrames);
            clicks.MoveTo(button.center);
            var hovered = test.Shoot(framesBefore: FadeFrames);
            TestShots.Keep(hovered, "hovered-" + name);

            // Every pixel of the tile's picture as it was; the tile's background where its artwork shows it.
            var (differing, largest) = Difference(rest, hovered, Shrunk(art, 1f));
            Assert.True(differing == 0, $"hovering the {name} tile changed {differing} pixels of its picture, by up to {largest}");
            // Two equal captures could both be wrong, so the colour is also checked against the
            // tile's own data.
            TestWindow.AssertColor(hovered, (int)(art.xMin + art.width * 0.15f), (int)(art.yMin + art.height * 0.15f), tile.TileInfo.Background.Color);
            // The frame around it shows, on the hand's panel between the button's edge and the artwork.
            int frameX = (int)(button.xMin + 1f), frameY = (int)button.center.Y;
            // The same pixel must be frame when hovered and panel at rest, which ties the frame to
            // the pointer.
            TestWindow.AssertColor(hovered, frameX, frameY, Theme.TileHoverFrame);
            TestWindow.AssertColor(rest, frameX, frameY, Theme.HandPanel);
            Assert.True(TestWindow.Near(hovered.GetPixel((int)button.center.X, (int)(button.yMax - 2f)), Theme.TileHoverFrame),
                $"no frame along the bottom of the hovered {name} tile");

            // A press sinks the artwork into the frame: its edge shows the panel, its middle the same colour.
            clicks.Press();
            var pressed = test.Shoot(framesBefore: FadeFrames);
            TestShots.Keep(pressed, "pressed-" + name);
            clicks.Release();
            // This pixel lies just inside the artwork's resting left edge, so it shows the panel
            // only if the artwork has shrunk.
            TestWindow.AssertColor(pressed, (int)(art.xMin + 1f), (int)art.center.Y, Theme.HandPanel);
            TestWindow.AssertColor(pressed, (int)(art.xMin + art.width * 0.15f), (int)(art.yMin + art.height * 0.15f), tile.TileInfo.Background.Color);
            TestWindow.AssertColor(pressed, frameX, frameY, Theme.TileHoverFrame);
            // Press and release on the same spot make a full click, so the tile must now be the
            // selected one.
            Assert.Same(tile, AvailableTilesMgr.Instance!.CurrentlySelectedAvailableTileScript);
        }

        // Leaving takes the frame away; other controls still light up under the pointer.
        var lastButton = tiles[^1].GetComponent<RectTransform>()!.screenRect;
        var menu = MenuMgr.Instance!.GamePlayMenuScript!.MenuButton!.GetComponent<RectTransform>()!.screenRect;
        // The loop ends with the pointer on the last tile. This one capture serves both as proof
        // that its frame went and as the menu button's resting state.
        clicks.MoveTo(away);
        var left = test.Shoot(framesBefore: FadeFrames);
        Assert.False(TestWindow.Near(left.GetPixel((int)(lastButton.xMin + 1f), (int)lastButton.center.Y), Theme.TileHoverFrame), "the frame stayed after the pointer left");
        clicks.MoveTo(menu.center + new Vector2(0f, menu.height * 0.3f));
        var overMenu = test.Shoot(framesBefore: FadeFrames);
        var point = ((int)(menu.xMin + 6f), (int)(menu.yMin + 6f));
        // Brightness sums three channels, so a margin of 30 is about 10 steps per channel.
        Assert.True(Brightness(overMenu.GetPixel(point.Item1, point.Item2)) > Brightness(left.GetPixel(point.Item1, point.Item2)) + 30,
            "the menu button did not light up under the pointer");
    }

    [SkippableFact]
    public void APickerTileKeepsItsColoursUnderThePointerAndAWithdrawnOneShowsNoFrame()
    {
        using var test = PlayWindow.Boot(rows: 5, columns: 5);
        var clicks = test.Clicks;
        using var _ = test.World.Enter();
        clicks.Tap(MenuMgr.Instance!.GamePlayMenuScript!.TilePickerButton!.GetComponent<RectTransform>()!);
        clicks.Frames(3);
        var viewport = TilePickerMgr.Instance!.ColorTilesParentContent!.transform.parent!.gameObject.GetComponent<RectTransform>()!.screenRect;
        // Buttons wholly in view, away from the viewport's edges so their frames are not cut.
        var shown = TilePickerMgr.Instance.TilePicker_AllTileUIScripts
            .Where(b => b.gameObject.activeInHierarchy && Inside(Shrunk(viewport, 8f), b.GetComponent<RectTransform>()!.screenRect)).ToList();
        // First throws when nothing matches, so the picker's opening view has to hold both a free
        // green tile and a withdrawn one.
        var free = shown.First(b => !b.IsWithdrawn && b.TileInfo!.Background.ColorName == ConfigMgr.ColorNames.Green);
        var withdrawn = shown.First(b => b.IsWithdrawn);

        var away = new Vector2(4f, 4f);
        foreach (var (tile, framed) in new[] { (free, true), (withdrawn, false) })
        {
            var button = tile.GetComponent<RectTransform>()!.screenRect;
            clicks.MoveTo(away);
            var rest = test.Shoot(framesBefore: FadeFrames);
            clicks.MoveTo(button.center);
            var hovered = test.Shoot(framesBefore: FadeFrames);
            TestShots.Keep(hovered, framed ? "picker-hovered" : "picker-hovered-withdrawn");
            // The whole button is compared here, because the picker's frame is drawn outside it:
            // the probe below sits 3 pixels left of the edge, within the 8 pixels kept clear of
            // the viewport.
            var (differing, largest) = Difference(rest, hovered, button);
            Assert.True(differing == 0, $"hovering {tile.name} changed {differing} pixels of its picture, by up to {largest}");
            var frame = hovered.GetPixel((int)(button.xMin - 3f), (int)button.center.Y);
            Assert.Equal(framed, TestWindow.Near(frame, Theme.TileHoverFrame));
        }
    }

    /// <summary>
    /// Touching edges count as inside.
    /// </summary>
    private static bool Inside(EngineRect outer, EngineRect inner) =>
        inner.xMin >= outer.xMin && inner.xMax <= outer.xMax && inner.yMin >= outer.yMin && inner.yMax <= outer.yMax;

    private static EngineRect Shrunk(EngineRect r, float by) => EngineRect.FromMinMax(r.xMin + by, r.yMin + by, r.xMax - by, r.yMax - by);

    /// <summary>
    /// Counts the pixels that differ at all and the largest change in one channel, ignoring alpha.
    /// Only pixels wholly inside the area are read: a span from 10.4 to 20.7 covers 11 to 19.
    /// </summary>
    private static (int Differing, int Largest) Difference(Texture a, Texture b, EngineRect area)
    {
        int differing = 0, largest = 0;
        for (int y = (int)MathF.Ceiling(area.yMin); y < (int)area.yMax; y++)
        for (int x = (int)MathF.Ceiling(area.xMin); x < (int)area.xMax; x++)
        {
            var (ar, ag, ab, _) = a.GetPixel(x, y).ToBytes();
            var (br, bg, bb, _) = b.GetPixel(x, y).ToBytes();
            // For example, (10, 20, 30) against (12, 15, 30) gives 5, the green channel's change.
            int d = Math.Max(Math.Abs(ar - br), Math.Max(Math.Abs(ag - bg), Math.Abs(ab - bb)));
            if (d > 0) differing++;
            largest = Math.Max(largest, d);
        }
        return (differing, largest);
    }

    private static int Brightness(Tessera.Engine.Mathematics.Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return r + g + b;
    }
}
