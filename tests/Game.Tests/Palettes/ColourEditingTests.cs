/*
 * Drives the colours screen of a fully booted game through queued input and checks what an edit
 * does to the item, the palette in use and the board. A typical test boots its own host, opens the
 * screen, finds an item by its colour name, then types a code or drags on the picture. An edit
 * first changes only the item's own colour, code field and swatch; Apply or Save carries it into
 * ConfigMgr's current palette. Input is queued and takes effect when a frame runs, so the driver's
 * helpers end in a frame or a tap before anything is asserted.
 */
using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Game.Core;
using Tessera.Game.Palettes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using static Tessera.Game.Tests.Palettes.ColoursScreenDriver;

namespace Tessera.Game.Tests.Palettes;

public class ColourEditingTests
{
    private const string Invalid = "Entered color code is not valid";

    /// <summary>
    /// Three- and four-digit codes double their digits and a '#' or outer blanks are dropped, so
    /// "#0f08" reads as 00FF0088. The alpha typed is then replaced by FF, which gives 00FF00FF;
    /// "ff000080" ends as FF0000FF in the same way.
    /// </summary>
    [Theory]
    [InlineData("ff0000", "FF0000FF")]
    [InlineData("#FF0000", "FF0000FF")]
    [InlineData("f00", "FF0000FF")]
    [InlineData("#0f08", "00FF00FF")]
    [InlineData("FF0000FF", "FF0000FF")]
    [InlineData(" 00ff00 ", "00FF00FF")]
    [InlineData("ff000080", "FF0000FF")]
    public void AValidCodeIsTakenInItsEightDigitForm(string typed, string shown)
    {
        using var host = GameHost.BootToGame();
        OpenColours(host);
        var blue = Item(host, ConfigMgr.ColorNames.Blue);

        TypeCode(host, blue, typed);

        Assert.Equal(shown, blue.ColorInput!.text);
        // The expected colour is parsed from the eight-digit form and not from the typed text, so
        // the field, the item's colour and the swatch are all held to one normalised value.
        Assert.True(ColorHex.TryParse(shown, out var expected));
        Assert.Equal(expected, blue.GetCurColAndName().Color);
        Assert.Equal(expected, blue.ColorSwatch!.color);
        Assert.Equal(ConfigMgr.ColorNames.Blue, blue.GetCurColAndName().ColorName);
        Assert.False(host.Log.Contains(Invalid));
    }

    /// <summary>
    /// The cases fail for different reasons: no digits at all, letters beyond f, lengths of five
    /// and seven, and a hundred characters that are all hexadecimal but far too many. The
    /// full-width case has six characters, a valid length, so only a check that accepts nothing but
    /// ASCII digits refuses it.
    /// </summary>
    [Theory]
    [InlineData("zz")]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("ff00f")]
    [InlineData("ff00000")]
    [InlineData("ｆｆ００００")]
    [InlineData("ff0000ééé")]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123")]
    public void AnInvalidCodeIsLoggedAndThePreviousCodeComesBack(string typed)
    {
        using var host = GameHost.BootToGame();
        OpenColours(host);
        var red = Item(host, ConfigMgr.ColorNames.Red);
        var before = red.GetCurColAndName();
        // Code and colour are captured before typing, because the refusal has to bring back both
        // the text in the field and the value behind it.
        string code = red.ColorInput!.text;

        TypeCode(host, red, typed);

        Assert.True(host.Log.Contains(Invalid));
        Assert.Equal(code, red.ColorInput.text);
        Assert.Equal(before, red.GetCurColAndName());
        Assert.Equal(before.Color, red.ColorSwatch!.color);
    }

    [Fact]
    public void AClickIntoACodeSelectsItSoTheCodeTypedNextReplacesIt()
    {
        using var host = GameHost.BootToGame();
        OpenColours(host);
        var green = Item(host, ConfigMgr.ColorNames.Green);

        host.Tap(green.ColorInput!);
        // The whole code must be selected by the click alone. This test therefore avoids TypeCode,
        // whose Backspaces would empty the field and hide a missing selection.
        Assert.Equal(green.ColorInput!.text, green.ColorInput.selectedText);
        // Six characters typed over the selection leave just "1040c0". Without the replacement
        // they would join the eight digits already there, and fourteen characters are no valid
        // code.
        foreach (char c in "1040c0") host.World.Input.Enqueue(InputEvent.Typed(c));
        host.Frame();
        PressKey(host, Key.Enter);

        Assert.Equal("1040C0FF", green.ColorInput.text);
        Assert.Equal("1040C0FF", ColorHex.ToHex(green.GetCurColAndName().Color));
        Assert.False(host.Log.Contains(Invalid));
    }

    [Fact]
    public void EscapePutsTheCodeBackAndChangesNothing()
    {
        using var host = GameHost.BootToGame();
        OpenColours(host);
        var green = Item(host, ConfigMgr.ColorNames.Green);
        var before = green.GetCurColAndName();
        string code = green.ColorInput!.text;

        // "123456" would be accepted on Enter, so the unchanged colour can only come from ending
        // with Escape, and the missing log line shows that the text was dropped without being
        // judged.
        TypeCode(host, green, "123456", end: Key.Escape);

        Assert.Equal(code, green.ColorInput.text);
        Assert.Equal(before, green.GetCurColAndName());
        Assert.False(green.ColorInput.isFocused);
        Assert.False(host.Log.Contains(Invalid));
    }

    [Fact]
    public void ControlVPastesTheClipboardsFirstLine()
    {
        using var host = GameHost.BootToGame();
        var clipboard = new MemoryClipboard();
        // The second line would make the code invalid if it were pasted too, so the assertion on
        // the field's text proves that the paste stops at the line break.
        clipboard.SetText("#00ff00\nsomething else");
        // The in-memory clipboard takes the place of the host's IClipboard service before the
        // screen opens, so the paste reads this text and not that of the machine running the test.
        host.World.Services.Set<IClipboard>(clipboard);
        OpenColours(host);
        var yellow = Item(host, ConfigMgr.ColorNames.Yellow);

        host.Tap(yellow.ColorInput!);
        // End drops the selection made by the tap and puts the caret behind the last character.
        // Sixteen Backspaces are then more than an eight-digit code needs, and the surplus ones
        // meet an empty field.
        PressKey(host, Key.End);
        for (int i = 0; i < 16; i++) PressKey(host, Key.Backspace);
        // All four events are handled in one frame, so their order in the queue makes the
        // shortcut: Control has to be down before V is pressed and released only after it.
        host.World.Input.Enqueue(InputEvent.KeyPress(Key.LeftControl));
        host.World.Input.Enqueue(InputEvent.KeyPress(Key.V));
        host.World.Input.Enqueue(InputEvent.KeyRelease(Key.V));
        host.World.Input.Enqueue(InputEvent.KeyRelease(Key.LeftControl));
        host.Frame();
        // The paste leaves the text as it was copied, '#' included. Only Enter turns it into the
        // eight-digit form and changes the item's colour.
        Assert.Equal("#00ff00", yellow.ColorInput!.text);
        PressKey(host, Key.Enter);

        Assert.Equal("00FF00FF", yellow.ColorInput.text);
        Assert.Equal(new Color(0f, 1f, 0f), yellow.GetCurColAndName().Color);
    }

    [Fact]
    public void DraggingOnThePictureFollowsThePointerAndApplyingRecoloursTheBoard()
    {
        using var host = GameHost.BootToGame();
        OpenColours(host);
        var red = Item(host, ConfigMgr.ColorNames.Red);
        host.Tap(red.ColorButton!);
        var picker = red.ColorPickerAttached!;
        Assert.True(picker.gameObject.activeInHierarchy);
        var texture = picker.Picture!.texture!;
        // Painted at the size it shows, so the picture stays crisp.
        var shown = picker.Picture.rectTransform.screenRect;
        Assert.Equal((int)MathF.Round(shown.width), texture.width);
        Assert.Equal((int)MathF.Round(shown.height), texture.height);

        // The pointer only moves here, with no button down, so the crosshair has to come from
        // hovering over the picture.
        host.World.Input.Enqueue(InputEvent.Move(shown.center));
        host.Frame();
        Assert.Equal(Tessera.Engine.Ui.CursorShape.Crosshair, host.World.Ui.cursor);

        var seen = new List<Color>();
        foreach (var x in new[] { 0.1f, 0.3f, 0.5f, 0.7f })
        {
            // The drag starts near the left edge, passes half the target and ends on it: for 0.7
            // the stops are 0.05, 0.35 and 0.7. The colour must match the last stop, so a pick
            // that stayed at the press would fail.
            Drag(host, picker, new Vector2(0.05f, 0.5f), new Vector2(x / 2f, 0.5f), new Vector2(x, 0.5f));
            // The expected colour is read from the painted texture at the same fraction. Alpha is
            // forced to 1 because an item's colour is opaque whatever the pixel holds.
            var expected = ColorPicker.PixelAt(texture, new Vector2(x, 0.5f)).WithAlpha(1f);
            Assert.Equal(expected, red.GetCurColAndName().Color);
            Assert.Equal(ColorHex.ToHex(expected), red.ColorInput!.text);
            seen.Add(expected);
        }
        // Four different colours rule out a picture that is uniform along this row, on which the
        // comparisons above would pass without the pick following the pointer.
        Assert.Equal(4, seen.Distinct().Count());
        var marker = picker.pickerObj!.GetComponent<Tessera.Engine.Ui.RectTransform>()!.screenRect.center;
        // The last drag ended at 0.7 of the width, so the marker's centre is expected there, with
        // two pixels of room to either side for rounding.
        Assert.InRange(marker.X, shown.x + 0.7f * shown.width - 2f, shown.x + 0.7f * shown.width + 2f);

        // The colour is kept before Apply closes the screen, then compared with both the palette
        // and the tiles.
        var picked = red.GetCurColAndName().Color;
        Press(host, "ApplyButton");
        Assert.False(host.Get<MenuMgr>().IsAnyMenuShowing);
        Assert.Contains(host.Get<ConfigMgr>().CurrentColorPallet, c => c.ColorName == ConfigMgr.ColorNames.Red && c.Color == picked);
        // Tiles are chosen by the name of their background colour, which recolouring leaves alone;
        // choosing them by colour would presuppose the result.
        var tiles = host.Get<Tessera.Game.Flow.GameMgr>().AllTheGeneratedTiles.Select(t => t.GetComponent<ArtTile>()!.TileInfo)
            .Where(t => t.Background.ColorName == ConfigMgr.ColorNames.Red).ToList();
        // Assert.All passes on an empty list, so at least one red tile has to be found first.
        Assert.NotEmpty(tiles);
        Assert.All(tiles, t => Assert.Equal(picked, t.Background.Color));
    }

    [Fact]
    public void AReadOutsideThePictureIsClampedToItsEdgeRightWayUp()
    {
        using var host = GameHost.BootToGame();
        OpenColours(host);
        var white = Item(host, ConfigMgr.ColorNames.White);
        host.Tap(white.ColorButton!);
        var picker = white.ColorPickerAttached!;

        // The top of the picture is white at every hue, the bottom black; a drag past the edges keeps the edge's colour.
        Drag(host, picker, new Vector2(0.3f, 0.2f), new Vector2(0.3f, -0.5f));
        // Fractions count downwards from the top, so -0.5 lies half a picture above it and is read
        // as 0, the white edge; 1.5 below is read as 1, the black edge. A picture read upside down
        // would swap the two results.
        Assert.Equal(Color.White, white.GetCurColAndName().Color);
        Drag(host, picker, new Vector2(0.3f, 0.8f), new Vector2(0.3f, 1.5f));
        Assert.Equal(Color.Black, white.GetCurColAndName().Color);
    }

    /// <summary>
    /// The corner pixel is see-through. Tolerance 0 refuses it and the earlier colour stays; 255
    /// lets it through.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(255, true)]
    public void ASeeThroughCornerIsPickedOnlyWhenTheToleranceAllows(int tolerance, bool picked)
    {
        using var host = GameHost.BootToGame();
        OpenColours(host);
        var purple = Item(host, ConfigMgr.ColorNames.Purple);
        host.Tap(purple.ColorButton!);
        var picker = purple.ColorPickerAttached!;
        picker.alphaTolerancy = tolerance;
        // A press in the middle sets a known starting colour, and the later comparison shows
        // whether the corner replaced it.
        Drag(host, picker, new Vector2(0.5f, 0.5f));
        var before = purple.GetCurColAndName().Color;

        Drag(host, picker, new Vector2(0f, 0f));

        // Holds in both cases: a see-through pixel that is accepted is still stored as an opaque
        // colour.
        Assert.Equal(1f, purple.GetCurColAndName().Color.a);
        if (picked) Assert.NotEqual(before, purple.GetCurColAndName().Color);
        else Assert.Equal(before, purple.GetCurColAndName().Color);
    }

    [Fact]
    public void RestoringTheDefaultsPutsTheDefaultPaletteBackOnTheTiles()
    {
        using var host = GameHost.BootToGame();
        OpenColours(host);
        TypeCode(host, Item(host, ConfigMgr.ColorNames.Orange), "123456");
        Press(host, "ApplyButton");
        // Confirms that the palette in use has really left the default, since otherwise the check
        // after restoring would pass even if the button did nothing.
        Assert.Contains(host.Get<ConfigMgr>().CurrentColorPallet, c => c.Color == Color.FromBytes(0x12, 0x34, 0x56));

        OpenColours(host);
        Press(host, "RestoreDefaultsButton");

        var config = host.Get<ConfigMgr>();
        Assert.Equal(config.DefaultColorPallet, config.CurrentColorPallet);
        Assert.False(host.Get<MenuMgr>().IsAnyMenuShowing);
    }

    [Fact]
    public void ColoursLeftUnappliedAreLetGoWithTheScreen()
    {
        using var host = GameHost.BootToGame();
        OpenColours(host);
        var red = Item(host, ConfigMgr.ColorNames.Red);
        var applied = red.GetCurColAndName();
        // The edit is committed to the item by Enter, but Apply is not pressed, so closing the
        // screen has to discard it.
        TypeCode(host, red, "00ff00");
        // The search is limited to the colours panel, while the driver's MenuButton looks through
        // the whole main-menu canvas and throws unless exactly one button has the name.
        host.Tap(host.Get<MenuMgr>().CustomizeColorsUIPanel!.GetComponentsInChildren<Tessera.Engine.Ui.Button>().Single(b => b.name == "CloseButton"));

        OpenColours(host);
        // The item was fetched before the screen closed, so this reads the same object again and
        // expects reopening to have reset its colour.
        Assert.Equal(applied, red.GetCurColAndName());
    }

    [Fact]
    public void TheTwoScreensLeadToEachOther()
    {
        using var host = GameHost.BootToGame();
        var menus = host.Get<MenuMgr>();
        OpenColours(host);
        Press(host, "ToPalettesButton");
        Assert.True(menus.PremadeColorPalletsPanel!.activeSelf);
        Assert.False(menus.CustomizeColorsUIPanel!.activeSelf);
        Press(host, "EditColorsButton");
        Assert.True(menus.CustomizeColorsUIPanel.activeSelf);
        Assert.False(menus.PremadeColorPalletsPanel.activeSelf);
    }

    [Fact]
    public void TheFirstPickReadsThePixelUnderTheMarkerWhereItIsDrawn()
    {
        using var host = GameHost.BootToGame();
        OpenColours(host);
        var orange = Item(host, ConfigMgr.ColorNames.Orange);
        host.Tap(orange.ColorButton!);
        host.Frames(2);
        var picker = orange.ColorPickerAttached!;
        var picture = picker.Picture!.rectTransform.screenRect;
        var marker = picker.pickerObj!.GetComponent<Tessera.Engine.Ui.RectTransform>()!.screenRect.center;
        // Turns the marker's centre back into a fraction of the picture, the reverse of what Drag
        // does. A marker at 150 on a picture that starts at 100 and is 200 wide gives 0.25.
        var fraction = new Vector2((marker.X - picture.x) / picture.width, (marker.Y - picture.y) / picture.height);

        // Nothing has been pressed on the picture yet, so pickedColor is the value the picker set
        // for itself on opening.
        Assert.Equal(ColorPicker.PixelAt(picker.Picture.texture!, fraction), picker.pickedColor);
        // The marker stands where the picture shows the item's colour, or the nearest to it.
        var want = orange.GetCurColAndName().Color;
        // Adds up the differences of the three channels, each from 0 to 1. Differences of 0.05,
        // 0.1 and 0.04 make 0.19 and pass, which leaves room for a picture that lacks the exact
        // colour.
        float distance = MathF.Abs(picker.pickedColor.r - want.r) + MathF.Abs(picker.pickedColor.g - want.g) + MathF.Abs(picker.pickedColor.b - want.b);
        Assert.True(distance < 0.2f, $"the marker shows {picker.pickedColor} for {want}");
    }

    [Fact]
    public void SavingAddsARowThatLoads()
    {
        using var host = GameHost.BootToGame();
        OpenColours(host);
        TypeCode(host, Item(host, ConfigMgr.ColorNames.Green), "0a0");
        Press(host, "SaveButton");
        Assert.False(host.Get<MenuMgr>().IsAnyMenuShowing);
        Assert.Contains(host.Get<ConfigMgr>().CurrentColorPallet, c => c.ColorName == ConfigMgr.ColorNames.Green && c.Color == Color.FromBytes(0, 0xAA, 0));

        // A saved palette's row is added at the end of the list, behind the premade ones, so the
        // last child is the new one.
        var row = host.Get<MenuMgr>().PremadeColorPalletesParentContent!.transform.children.Last().gameObject.GetComponent<ColorPalletDisplay>()!;
        Assert.Equal("Saved Color Pallet 1", row.ColorPalletTextUI!.text);
        Assert.Equal("Load", row.UIButton!.GetComponentInChildren<Tessera.Engine.Ui.Text>(includeInactive: true)!.text);

        // Saving has already put the green into use. Going back to the defaults first means that
        // only the row's Load click can bring it back.
        host.Get<ColorPaletteMgr>().RestoreDefaultTileColors();
        OpenPalettes(host);
        host.Tap(row.UIButton);
        Assert.Contains(host.Get<ConfigMgr>().CurrentColorPallet, c => c.ColorName == ConfigMgr.ColorNames.Green && c.Color == Color.FromBytes(0, 0xAA, 0));
    }

    [Fact]
    public void TwoColoursMadeAlikeAreRefusedWithTheirNamesOnTheScreen()
    {
        using var host = GameHost.BootToGame();
        OpenColours(host);
        var orange = Item(host, ConfigMgr.ColorNames.Orange);
        var before = host.Get<ConfigMgr>().CurrentColorPallet;
        // Red receives Orange's code, so two names now share one colour. The code is valid in
        // itself, and the clash is only judged on Apply.
        TypeCode(host, Item(host, ConfigMgr.ColorNames.Red), orange.ColorInput!.text);

        Press(host, "ApplyButton");

        var refusal = host.Get<ColorPaletteMgr>().ColorPalletRefusalText!;
        Assert.True(refusal.gameObject.activeInHierarchy, "the refusal is not shown");
        Assert.Contains("Red", refusal.text);
        Assert.Contains("Orange", refusal.text);
        // Compares references: a refused Apply must leave the very same list in use, not an equal
        // copy, and the screen stays open for a correction.
        Assert.Same(before, host.Get<ConfigMgr>().CurrentColorPallet);
        Assert.True(host.Get<MenuMgr>().CustomizeColorsUIPanel!.activeSelf);
    }
}
