/*
 * Opens the game in a real window at each size and checks two of its screens, first through the
 * interface objects and then through the pixels drawn. Both tests take the same path: boot, enter
 * the world, open the main menu with Escape, tap a button found by name, and let frames run so the
 * new screen is laid out. Input goes through OutsideClicks, so a click takes effect only as the
 * window runs frames. Element rectangles then say where in a captured picture a colour is sampled,
 * which means a rectangle and its picture must come from the same state of the screen.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Scenes;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Desktop.Tests;

/// <summary>The tile picker's scroll bar and Use control, and the help's drawn example, in the real window at a landscape and a portrait size.</summary>
[Collection(WindowCollection.Name)]
public sealed class PickerAndHelpWindowTests
{
    public static TheoryData<int, int> Sizes => new() { { 1280, 800 }, { 800, 1000 } };

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void ThePickersScrollBarIsDrawnAndDraggedAndUseWakesWithASelection(int width, int height)
    {
        using var test = Boot(width, height);
        var clicks = new OutsideClicks(test.Window);
        // Declared after the window, so it is disposed first: the world is left before the window
        // closes.
        using var _ = test.World.Enter();
        var menus = MenuMgr.Instance!;
        clicks.Key("Escape");
        // The menu must already be open here, since Find looks for the button before the tap is
        // sent; Key has run three frames by then.
        clicks.Tap(Find(menus.MainMenuPanel, "TilePickerButton"));
        clicks.Frames(3);
        var picker = TilePickerMgr.Instance!;
        var panel = picker.ColorTilesDisplayPanel!;
        Assert.True(panel.activeInHierarchy, "the picker did not open on its colour tiles");
        var scroll = panel.GetComponentInChildren<ScrollRect>()!;
        var bar = panel.GetComponentInChildren<ScrollBar>()!;
        var use = panel.GetComponentsInChildren<Button>().Single(b => b.name == "UseButton");

        var shot = test.Shoot();
        var thumb = bar.Thumb!.rectTransform.screenRect;
        // Screen y grows downward, so yMin is the top edge. The thumb starts at the top of the
        // track, leaving the track bare at its bottom; sampling 4 pixels inside each end keeps
        // clear of the edges.
        TestWindow.AssertColor(shot, (int)thumb.center.X, (int)thumb.yMin + 4, Theme.Quiet);
        var track = bar.GetComponent<RectTransform>()!.screenRect;
        TestWindow.AssertColor(shot, (int)track.center.X, (int)track.yMax - 4, Theme.ScrollTrack);
        // Use is drawn dimmed until a tile is selected: a point beside its label is not the accent.
        var useRect = use.GetComponent<RectTransform>()!.screenRect;
        // This point is sampled again after the selection, where it must show the accent.
        var beside = new Vector2(useRect.xMin + 8f, useRect.center.Y);
        Assert.False(use.interactable);
        Assert.False(TestWindow.Near(shot.GetPixel((int)beside.X, (int)beside.Y), Theme.Accent, 12), "Use is drawn as if it could be pressed");

        var view = scroll.viewport!.screenRect;
        // Tiles scrolled out of the viewport have rectangles too, but a click at their centre
        // would not reach them, so the centre must lie in view.
        var tile = picker.ColorTilesParentContent!.GetComponentsInChildren<TileUI>()
            .First(b => !b.IsWithdrawn && view.Contains(b.GetComponent<RectTransform>()!.screenRect.center));
        clicks.Tap(tile.GetComponent<RectTransform>()!);
        // Takes the pointer off the tile and away from Use. MoveTo runs no frames itself; the
        // eight before the next picture let the window read the move.
        clicks.MoveTo(new Vector2(4f, 4f));
        Assert.True(tile.IsSelected, "the click did not select the tile");
        Assert.True(use.interactable, "Use stayed disabled with a tile selected");
        TestWindow.AssertColor(test.Shoot(framesBefore: 8), (int)beside.X, (int)beside.Y, Theme.Accent);

        // The thumb taken at its middle and dragged from outside to the end of the track shows the grid's end.
        clicks.Drag(thumb.center, new Vector2(thumb.center.X, track.yMax + 30f));
        // The button is released 30 pixels past the track's end, so this also shows that the thumb
        // stops there. Zero is the end of the grid, compared to two decimals.
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 2);
        var last = picker.ColorTilesParentContent.GetComponentsInChildren<TileUI>().Last();
        // The viewport's rectangle from before the drag still holds, because scrolling moves the
        // tiles and not the view; the tile's own rectangle is read anew.
        Assert.True(view.Contains(last.GetComponent<RectTransform>()!.screenRect.center), "the last tile is still out of view");
        shot = test.Shoot();
        // The two ends have swapped colours since the first picture: thumb at the bottom, bare
        // track at the top.
        TestWindow.AssertColor(shot, (int)track.center.X, (int)track.yMax - 4, Theme.Quiet);
        TestWindow.AssertColor(shot, (int)track.center.X, (int)track.yMin + 4, Theme.ScrollTrack);
    }

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void TheHelpDrawsAPairThatFitsAndAPairThatDoesNot(int width, int height)
    {
        using var test = Boot(width, height);
        var clicks = new OutsideClicks(test.Window);
        using var _ = test.World.Enter();
        var menus = MenuMgr.Instance!;
        clicks.Key("Escape");
        clicks.Tap(Find(menus.MainMenuPanel, "HelpButton"));
        clicks.Frames(3);
        var example = menus.HelpPanel!.GetComponentsInChildren<RectTransform>().Single(r => r.name == "FitExample");
        var view = menus.HelpPanel.GetComponentInChildren<ScrollRect>()!.rectTransform.screenRect;
        var shown = example.screenRect;
        // The pixels below are read at the example's rectangles without scrolling, so it must lie
        // wholly inside the view or they would belong to something else.
        Assert.True(shown.yMin >= view.yMin && shown.yMax <= view.yMax, $"the example {shown} is not in the help's first view {view}");

        var shot = test.Shoot();
        var palette = ConfigMgr.Instance!.CurrentColorPallet;
        // If the palette holds a name more than once, the last entry counts.
        Color Named(ConfigMgr.ColorNames name) => palette.Last(e => e.ColorName == name).Color;
        for (int i = 0; i < HelpFitExample.Pairs.Count; i++)
        {
            // Child i of the example is taken to draw pair i, so the drawn order must follow the
            // list.
            var pair = HelpFitExample.Pairs[i];
            foreach (var (side, background, foreground) in new[]
                     {
                         ("Left", pair.LeftBackground, pair.LeftForeground), ("Right", pair.RightBackground, pair.RightForeground),
                     })
            {
                var tile = example.transform.GetChild(i).Find(side)!.gameObject.GetComponent<RectTransform>()!.screenRect;
                // The water fills the bottom of the tile; its top is the background.
                TestWindow.AssertColor(shot, (int)(tile.xMin + tile.width * 0.3f), (int)(tile.yMin + tile.height * 0.12f), Named(background));
                // For a tile 100 pixels high starting at y 200, the two samples fall at 212 and
                // 293.
                TestWindow.AssertColor(shot, (int)(tile.xMin + tile.width * 0.3f), (int)(tile.yMin + tile.height * 0.93f), Named(foreground));
            }
            var verdict = example.transform.GetChild(i).Find("Verdict")!.gameObject.GetComponent<RectTransform>()!.screenRect;
            // An undrawn verdict would leave the card's colour throughout, so a few pixels unlike
            // it are enough.
            Assert.True(CountNot(shot, verdict, Theme.Card) > 20, $"pair {i}'s verdict is not drawn");
        }
    }

    private static int CountNot(Tessera.Engine.Drawing.Texture picture, Rect area, Color background) =>
        TestWindow.CountUnlike(picture, area, background, 12);

    private static TestWindow Boot(int width, int height) => TestWindow.OpenGame(width, height);

    /// <summary>
    /// Fails with the button's name when it is not there, which tells a menu that did not open from
    /// a later fault.
    /// </summary>
    private static RectTransform Find(GameObject? screen, string name)
    {
        Assert.NotNull(screen);
        var button = screen!.GetComponentsInChildren<Button>().FirstOrDefault(b => b.gameObject.name == name);
        Assert.True(button is not null, $"no shown button {name} under {screen.name}");
        return button!.GetComponent<RectTransform>()!;
    }
}
