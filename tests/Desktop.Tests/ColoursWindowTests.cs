/*
 * Recolours the game through its colours screen with simulated input and follows each change from
 * the swatch to the painted board. The first test reads the start tile's two colour names before
 * opening the menu, so the swatches it edits are ones the board is sure to show. The palettes test
 * checks a row's swatch and name, then goes on to the colours screen after a resize. The saving
 * test runs two windows in turn over one shared storage object, so the second must find what the
 * first saved. Count measures how much of a cell shows a colour, and Inside tells when scrolling
 * has gone far enough.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Palettes;
using Tessera.Game.Ui;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The colours screen in the real window, worked from outside: one colour dragged on the picture, another typed
/// as a code, a third pasted, applied, and the first two seen on the board's first tile; the palettes screen
/// opened from the menu and leading back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ColoursWindowTests
{
    public static TheoryData<int, int> Sizes => new() { { 1280, 800 }, { 800, 1000 } };

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void AColourDraggedOnThePictureAndOneTypedShowOnTheBoardOnceApplied(int width, int height)
    {
        using var test = Boot(width, height);
        var clicks = new OutsideClicks(test.Window);
        using var _ = test.World.Enter();
        var menus = MenuMgr.Instance!;
        // The start cell's tile decides which colours are edited, since that cell is measured
        // after Apply.
        var start = test.StartCell()!;
        var tile = start.TileOnThisBoardTile!.TileInfo;

        clicks.Key("Escape");
        clicks.Tap(Named<Button>(menus.MainMenuPanel!, "ColorsButton").rectTransform);
        clicks.Frames(3);
        Assert.True(menus.CustomizeColorsUIPanel!.activeInHierarchy, "the colours screen did not open from the main menu");
        var items = menus.CustomizeColorsUIContent!.GetComponentsInChildren<ColorPickCustom>();
        // Swatches are matched by colour name, not by position; Single requires exactly one swatch
        // for each name.
        var back = items.Single(i => i.GetCurColAndName().ColorName == tile.Background.ColorName);
        var fore = items.Single(i => i.GetCurColAndName().ColorName == tile.Foreground.ColorName);

        // The background's colour: its swatch shows its picture, then a drag along the picture's upper half.
        clicks.Tap(back.ColorButton!.rectTransform);
        var picture = back.ColorPickerAttached!.Picture!.rectTransform.screenRect;
        Assert.True(back.ColorPickerAttached.gameObject.activeInHierarchy, "the swatch did not show its picture");
        // The drag ends 62 percent across and 40 percent down: for a picture of 200 by 100 at
        // (300, 100), that is (424, 140).
        var to = new Vector2(picture.x + picture.width * 0.62f, picture.y + picture.height * 0.4f);
        clicks.Drag(new Vector2(picture.x + picture.width * 0.1f, picture.y + picture.height * 0.3f), to);
        var dragged = back.GetCurColAndName().Color;
        // The expected colour is read from the picture's own texture. The end point is rounded to
        // the whole pixel first, then turned into a fraction: with a left edge of 300.4 and a
        // width of 200, 424.4 becomes 424 and the fraction 0.618, not 0.62.
        var under = ColorPicker.PixelAt(back.ColorPickerAttached.Picture.texture!,
            new Vector2((MathF.Round(to.X) - picture.x) / picture.width, (MathF.Round(to.Y) - picture.y) / picture.height));
        // The sampled pixel is made opaque before comparing, and a small difference is allowed.
        Assert.True(TestWindow.Near(dragged, under.WithAlpha(1f), 8), $"the drag ended on {under} but picked {dragged}");
        var shot = test.Shoot();
        TestShots.Keep(shot, $"colours-{width}x{height}");

        // The foreground's colour typed over its code.
        var typed = fore.GetCurColAndName().Color.r > 0.5f ? "#1040c0" : "#f0d020";
        clicks.Tap(fore.ColorInput!.rectTransform);
        clicks.Key("End");
        // A full code is eight hex digits, as in 20C040FF, so nine presses from the end empty the
        // field with one to spare.
        for (int i = 0; i < 9; i++) clicks.Key("BackSpace");
        clicks.Type(typed);
        clicks.Key("Return");
        Assert.True(ColorCode.TryParse(typed, out var code));
        Assert.Equal(code, fore.GetCurColAndName().Color);
        // After Return the field shows the normal form of the code, not the text as typed.
        Assert.Equal(ColorHex.ToHex(code), fore.ColorInput.text);

        // A third colour pasted from the clipboard with Ctrl+V.
        var other = items.First(i => i != back && i != fore);
        Raylib_cs.Raylib.SetClipboardText("#20c040");
        clicks.Tap(other.ColorInput!.rectTransform);
        clicks.Key("End");
        for (int i = 0; i < 9; i++) clicks.Key("BackSpace");
        clicks.Key("ctrl+v");
        clicks.Key("Return");
        // The pasted #20c040 comes back without its hash, in capitals and with FF for full alpha.
        Assert.Equal("20C040FF", other.ColorInput.text);

        clicks.Tap(Named<Button>(menus.CustomizeColorsUIPanel, "ApplyButton").rectTransform);
        clicks.Frames(3);
        Assert.False(menus.IsAnyMenuShowing, "apply left a screen up");
        shot = test.Shoot();
        TestShots.Keep(shot, $"colours-applied-{width}x{height}");
        var cell = start.GetComponent<RectTransform>()!.screenRect;
        int area = (int)(cell.width * cell.height);
        // Both colours are counted in the same shot and cell. In a cell of 60 by 60, or 3600
        // pixels, the background must cover more than 600 and the foreground more than 120.
        int backPixels = Count(shot, cell, dragged), forePixels = Count(shot, cell, code);
        Assert.True(backPixels > area / 6, $"the dragged colour covers {backPixels} of the first tile's {area} pixels");
        Assert.True(forePixels > area / 30, $"the typed colour covers {forePixels} of the first tile's {area} pixels");
    }

    [SkippableFact]
    public void ThePalettesScreenListsThePremadePalettesAndLeadsBackToTheColours()
    {
        using var test = Boot(1280, 800);
        var clicks = new OutsideClicks(test.Window);
        using var _ = test.World.Enter();
        var menus = MenuMgr.Instance!;
        clicks.Key("Escape");
        clicks.Tap(Named<Button>(menus.MainMenuPanel!, "PalettesButton").rectTransform);
        clicks.Frames(3);
        Assert.True(menus.PremadeColorPalletsPanel!.activeInHierarchy);
        var rows = menus.PremadeColorPalletesParentContent!.GetComponentsInChildren<ColorPalletDisplay>();
        Assert.NotEmpty(rows);
        var shot = test.Shoot();
        TestShots.Keep(shot, "palettes-1280x800");
        var first = rows[0];
        var swatch = first.DisplayTilesImages[0].rectTransform.screenRect;
        // The row's first swatch must show its palette's first entry, so the two lists are
        // expected to share their order.
        TestWindow.AssertColor(shot, (int)swatch.center.X, (int)swatch.center.Y, first.ThisColorPallet[0].Color, 6);
        Assert.True(TestWindow.InkIn(shot, first.ColorPalletTextUI!.rectTransform.screenRect) > 20, "the palette's name is not drawn");

        // Resized while the palettes screen is open, so the tap below must hit the button in its
        // portrait place.
        clicks.Resize(800, 1000);
        TestShots.Keep(test.Shoot(), "palettes-800x1000");
        clicks.Tap(Named<Button>(menus.PremadeColorPalletsPanel, "EditColorsButton").rectTransform);
        clicks.Frames(3);
        Assert.True(menus.CustomizeColorsUIPanel!.activeInHierarchy);
    }

    [SkippableFact]
    public void APaletteSavedWithTheButtonIsStillInUseAfterTheProgramStartsAgain()
    {
        // Handed to both windows; it carries the saved palette across the restart.
        var storage = new Tessera.Engine.Storage.MemoryPreferencesStorage();
        Color typedColour;
        // Declared outside the first block because the second run looks the colour up by this
        // name.
        ConfigMgr.ColorNames changed;
        using (var test = TestWindow.OpenGame(1280, 800, storage: storage))
        {
            var clicks = new OutsideClicks(test.Window);
            using var _ = test.World.Enter();
            var menus = MenuMgr.Instance!;
            changed = test.StartCell()!.TileOnThisBoardTile!.TileInfo.Background.ColorName;
            clicks.Key("Escape");
            clicks.Tap(Named<Button>(menus.MainMenuPanel!, "ColorsButton").rectTransform);
            clicks.Frames(3);
            var items = menus.CustomizeColorsUIContent!.GetComponentsInChildren<ColorPickCustom>();
            var item = items.Single(i => i.GetCurColAndName().ColorName == changed);
            // A colour far from all eight, so the palette is not refused for two colours alike.
            string typed = new[] { "#7A2E9D", "#2E9D8A", "#9D7A2E" }.First(code =>
                ColorCode.TryParse(code, out var c) && items.All(i => !TestWindow.Near(i.GetCurColAndName().Color, c, 60)));
            Assert.True(ColorCode.TryParse(typed, out typedColour));
            clicks.Tap(item.ColorInput!.rectTransform);
            clicks.Key("End");
            for (int i = 0; i < 9; i++) clicks.Key("BackSpace");
            clicks.Type(typed);
            clicks.Key("Return");
            // Checked before saving, so a failure in typing is not mistaken for a failure in
            // storage.
            Assert.Equal(typedColour, item.GetCurColAndName().Color);
            clicks.Tap(Named<Button>(menus.CustomizeColorsUIPanel!, "SaveButton").rectTransform);
            clicks.Frames(3);
            Assert.False(menus.IsAnyMenuShowing, "saving left the colours screen up");
        }

        // Opened after the first window has been disposed, with no palette chosen by hand: the
        // saved one must already be in use.
        using (var again = TestWindow.OpenGame(1280, 800, storage: storage))
        {
            var clicks = new OutsideClicks(again.Window);
            using var _ = again.World.Enter();
            var menus = MenuMgr.Instance!;
            var start = again.StartCell()!;
            var tile = start.TileOnThisBoardTile!.TileInfo;
            var inUse = ConfigMgr.Instance!.CurrentColorPallet.Single(e => e.ColorName == changed).Color;
            Assert.Equal(typedColour, inUse);
            var shot = again.Shoot();
            TestShots.Keep(shot, "saved-palette-restarted");
            var cell = start.GetComponent<RectTransform>()!.screenRect;
            // The same seed lays the same first tile, whose background is the colour typed before the restart.
            Assert.Equal(changed, tile.Background.ColorName);
            int area = (int)(cell.width * cell.height), shown = Count(shot, cell, typedColour);
            Assert.True(shown > area / 6, $"the saved colour {typedColour.ToBytes()} covers {shown} of the start tile's {area} pixels");

            clicks.Key("Escape");
            clicks.Tap(Named<Button>(menus.MainMenuPanel!, "PalettesButton").rectTransform);
            clicks.Frames(3);
            var rows = menus.PremadeColorPalletesParentContent!.GetComponentsInChildren<ColorPalletDisplay>();
            // The first palette saved is listed under this name, and exactly one row may carry it.
            var saved = rows.Single(r => r.ColorPalletTextUI!.text == "Saved Color Pallet 1");
            Assert.Equal(typedColour, saved.ThisColorPallet.Single(e => e.ColorName == changed).Color);
            // The saved row comes after the premade ones: the wheel brings it into the list's view.
            var view = menus.PremadeColorPalletsPanel!.GetComponentsInChildren<ScrollRect>()[0].GetComponent<RectTransform>()!.screenRect;
            // At most 12 wheel steps. The name's rectangle is read again on each pass because
            // scrolling moves it, and the loop stops once it lies wholly in view.
            for (int i = 0; i < 12 && !Inside(saved.ColorPalletTextUI!.rectTransform.screenRect, view); i++) clicks.Wheel(view.center, -1);
            var name = saved.ColorPalletTextUI!.rectTransform.screenRect;
            Assert.True(Inside(name, view), $"the saved row's name {name} never came into the list's view {view}");
            shot = again.Shoot();
            TestShots.Keep(shot, "saved-palette-listed");
            // Letters on the row's face: pixels unlike the face at the name's top corner, where no letter reaches.
            var face = shot.GetPixel((int)name.xMax - 2, (int)name.yMin + 1);
            Assert.True(TestWindow.CountUnlike(shot, name, face, 40) > 20, "the saved palette's name is not drawn");
        }
    }

    /// <summary>
    /// Touching edges count as inside, so a rectangle is inside itself.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.yMin >= outer.yMin && inner.yMax <= outer.yMax && inner.xMin >= outer.xMin && inner.xMax <= outer.xMax;

    /// <summary>
    /// Counts the pixels near the colour. Edges are cut to whole numbers and the far edge is left
    /// out: 10.6 to 20.4 covers pixels 10 to 19, and an empty area gives 0.
    /// </summary>
    private static int Count(Tessera.Engine.Drawing.Texture picture, Rect area, Color color)
    {
        int count = 0;
        for (int y = (int)area.yMin; y < (int)area.yMax; y++)
            for (int x = (int)area.xMin; x < (int)area.xMax; x++)
                if (TestWindow.Near(picture.GetPixel(x, y), color, 14)) count++;
        return count;
    }

    private static T Named<T>(GameObject root, string name) where T : Component =>
        root.GetComponentsInChildren<T>(includeInactive: true).First(c => c.name == name);

    private static TestWindow Boot(int width, int height) => TestWindow.OpenGame(width, height);
}
