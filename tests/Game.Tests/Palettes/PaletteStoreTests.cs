/*
 * Runs the booted game against an in-memory preferences store to pin how tile palettes are
 * applied, saved, restored and refused. A test boots a host, edits or clicks through the shared
 * fixture, then compares the palette in use with the exact text left in storage. Restart tests
 * dispose the first host and boot a second one on the same storage object, so only what was stored
 * can carry over. Palettes are compared by reference where the default object itself must be in
 * use, and by colour where a palette was read back or rebuilt.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Palettes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using static Tessera.Game.Tests.Palettes.PaletteFixture;

namespace Tessera.Game.Tests.Palettes;

public class PaletteStoreTests
{
    /// <summary>
    /// The 0.5 green channel falls between two byte values: 0.5 × 255 = 127.5, which is stored as
    /// 128, hex 80. The colour therefore reads FF8000FF in storage and comes back as bytes 255,
    /// 128, 0 rather than as exactly 0.5.
    /// </summary>
    private static readonly Color HalfOrange = new(1f, 0.5f, 0f, 1f);

    [Fact]
    public void AFirstStartUsesTheDefaultPaletteStoresOneUnboughtRecordPerPremadePaletteAndHasNoSavedRows()
    {
        var storage = new MemoryPreferencesStorage();
        using var host = GameHost.BootToGame(storage);
        var config = host.Get<ConfigMgr>();

        // Same, not equal: with nothing stored, the current palette is the default object itself
        // and not a copy of it.
        Assert.Same(config.DefaultColorPallet, config.CurrentColorPallet);
        // Built by hand instead of through a serializer, so that a change of field name, order or
        // spacing in the stored text fails here. Such a change would matter to players who already
        // have records in the old form.
        string expected = "[" + string.Join(",", config.PremadeColorPalletsList.Select(p => $"{{\"palletID\":{p.PalletID},\"isPurchased\":false}}")) + "]";
        Assert.Equal(expected, StoredString(storage, ColorPaletteMgr.PremadeColorPalletsPurchaseInfoKey));
        Assert.Contains(host.Log.Lines, l => l.Text == "Premade pallets purchase data json string: " + expected);
        Assert.Contains(host.Log.Lines, l => l.Text == "total saved colors =0");
        Assert.Empty(host.Get<ColorPaletteMgr>().UserSavedColorPallets);
        Assert.Equal(config.PremadeColorPalletsList.Select(p => p.PalletName), Rows(host).Select(r => r.ColorPalletTextUI!.text));
        // Running on the default palette writes nothing under this key; it stays absent until a
        // palette is applied, saved, loaded or restored.
        Assert.Null(StoredString(storage, ColorPaletteMgr.UserColorPrefrencesKey));
    }

    /// <summary>
    /// The cases have 2, 4 and 0 characters, so "null" sits right on the limit of four. Each must
    /// fall back to the default palette without an error in the log, unlike a stored text that is
    /// really damaged.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("")]
    public void AStoredPaletteOfFourCharactersOrFewerIsNoPalette(string stored)
    {
        using var host = GameHost.BootToGame(Storage((ColorPaletteMgr.UserColorPrefrencesKey, stored)));
        Assert.Same(Default(host), Current(host));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AnAppliedPaletteIsStoredInItsExactFormRecoloursEveryTileAndButtonAndIsInUseAfterARestart()
    {
        var storage = new MemoryPreferencesStorage();
        using (var host = GameHost.BootToGame(storage))
        {
            // Edit only fills in the palette being customized; the button handler on the next line
            // is what checks, applies and stores it.
            Edit(host, With(host, ConfigMgr.ColorNames.Red, HalfOrange));
            host.Get<ColorPaletteMgr>().HandleUpdateColorsButtonClick();

            // The entries follow the order of the default palette, with the colour name stored as
            // its enum number. Only the Red entry differs from the default, so an edit that leaked
            // into another colour would fail the comparison.
            string expected = "[" + string.Join(",", Default(host).Select(e =>
                $"{{\"ColorHex\":\"{(e.ColorName == ConfigMgr.ColorNames.Red ? "FF8000FF" : ColorHex.ToHex(e.Color))}\",\"ColorName\":{(int)e.ColorName}}}")) + "]";
            Assert.Equal(expected, StoredString(storage, ColorPaletteMgr.UserColorPrefrencesKey));
            Assert.False(host.Get<MenuMgr>().IsAnyMenuShowing);
            AssertEveryRedShows(host, HalfOrange);
        }
        using var again = GameHost.BootToGame(storage);
        // The comparison is with the byte colour and not with HalfOrange, because the stored hex
        // has already rounded 0.5 up to 128/255.
        Assert.True(SameColours(Current(again), With(again, ConfigMgr.ColorNames.Red, Color.FromBytes(255, 128, 0))));
        AssertEveryRedShows(again, Color.FromBytes(255, 128, 0));
    }

    // Every place a tile is shown: the deck, its clone, the board, the all-tiles list, the picker and the hand.
    private static void AssertEveryRedShows(GameHost host, Color red)
    {
        var game = host.Get<GameMgr>();
        bool Red(TileData t) => t.Background.ColorName == ConfigMgr.ColorNames.Red;
        var deck = game.AllTheGeneratedTiles.Select(t => t.GetComponent<ArtTile>()!).Where(a => Red(a.TileInfo)).ToList();
        var clones = game.TileDeckCloneParent!.transform.children.Select(c => c.gameObject.GetComponent<ArtTile>()!).Where(a => Red(a.TileInfo)).ToList();
        var board = game.PlacedTilesParent!.transform.children.Select(c => c.gameObject.GetComponent<ArtTile>()!).ToList();
        // The loops below pass on an empty list, so these checks are what prove that there were
        // tiles to look at.
        Assert.NotEmpty(deck);
        Assert.NotEmpty(clones);
        Assert.NotEmpty(board);
        foreach (var art in deck.Concat(clones))
            Assert.True(ColorEquality.AreEqual(red, art.__backgroundSpriteRenderer!.color), art.name);
        // The board, unlike the deck, need not hold a red tile. Each placed tile is therefore
        // checked against the current palette's entry for its own colour name, and Single also
        // fails if the palette names a colour twice or not at all.
        foreach (var art in board)
        {
            var expected = Current(host).Single(e => e.ColorName == art.TileInfo.Background.ColorName).Color;
            Assert.True(ColorEquality.AreEqual(expected, art.__backgroundSpriteRenderer!.color), art.name);
        }
        var buttons = game.Display_AllTilesUI!.Concat(host.Get<TilePickerMgr>().TilePicker_AllTileUIScripts).Where(b => Red(b.TileInfo!)).ToList();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons) Assert.True(ColorEquality.AreEqual(red, button.BgImage!.color), button.name);
        var hand = host.Get<AvailableTilesMgr>().AvailableTilesContentPanel!.transform.children
            .Select(c => c.gameObject.GetComponent<AvailableTile>()!).ToList();
        Assert.NotEmpty(hand);
        // The hand is checked like the board, because the tiles dealt may include no red one.
        foreach (var tile in hand)
        {
            var expected = Current(host).Single(e => e.ColorName == tile.TileInfo!.Background.ColorName).Color;
            Assert.True(ColorEquality.AreEqual(expected, tile.TileBGUIImage!.color), tile.name);
        }
    }

    [Fact]
    public void TwoSavesGiveNumberedRowsKeysAndACountAndBothComeBackInOrderAfterARestart()
    {
        var storage = new MemoryPreferencesStorage();
        var first = Color.FromBytes(10, 20, 30);
        var second = Color.FromBytes(200, 100, 50);
        int premade;
        using (var host = GameHost.BootToGame(storage))
        {
            // Counted before the first save. Saved rows come after the premade ones, so skipping
            // this many leaves just the saved rows, both here and after the restart.
            premade = Rows(host).Count;
            var store = host.Get<ColorPaletteMgr>();
            Edit(host, With(host, ConfigMgr.ColorNames.Blue, first));
            store.HandleSaveColorPalletButtonPress();
            Edit(host, With(host, ConfigMgr.ColorNames.Blue, second));
            store.HandleSaveColorPalletButtonPress();

            // The count and the numbered keys belong together: keys are numbered from 1, so a
            // count of 2 stands for UserStoredColorNum1 and UserStoredColorNum2.
            Assert.Equal(2, StoredInt(storage, ColorPaletteMgr.KeyForNumStoredPrefs));
            Assert.Equal(PaletteJson.Write(With(host, ConfigMgr.ColorNames.Blue, first)), StoredString(storage, "UserStoredColorNum1"));
            Assert.Equal(PaletteJson.Write(With(host, ConfigMgr.ColorNames.Blue, second)), StoredString(storage, "UserStoredColorNum2"));
            // Saving also puts the palette to use, so the key for the palette in use holds the
            // same text as the last save.
            Assert.Equal(StoredString(storage, "UserStoredColorNum2"), StoredString(storage, ColorPaletteMgr.UserColorPrefrencesKey));
            Assert.Equal(new[] { "Saved Color Pallet 1", "Saved Color Pallet 2" }, Rows(host).Skip(premade).Select(r => r.ColorPalletTextUI!.text));
            Assert.False(host.Get<MenuMgr>().IsAnyMenuShowing);
        }
        using var again = GameHost.BootToGame(storage);
        var rows = Rows(again).Skip(premade).ToList();
        Assert.Equal(new[] { "Saved Color Pallet 1", "Saved Color Pallet 2" }, rows.Select(r => r.ColorPalletTextUI!.text));
        Assert.Equal(new[] { "Load", "Load" }, rows.Select(Label));
        // Row order must match save order, since swapped rows would still carry the right labels
        // but load the wrong colours.
        Assert.True(SameColours(With(again, ConfigMgr.ColorNames.Blue, first), rows[0].ThisColorPallet));
        Assert.True(SameColours(With(again, ConfigMgr.ColorNames.Blue, second), rows[1].ThisColorPallet));
        Assert.Contains(again.Log.Lines, l => l.Text == "total saved colors =2");
        Assert.True(SameColours(With(again, ConfigMgr.ColorNames.Blue, second), Current(again)));
    }

    [Fact]
    public void RestoringTheDefaultsAfterLoadingASavedPaletteKeepsTheSavedPaletteAndItsRow()
    {
        // Eight entries whose red channel runs 0, 30, 60 up to 210, which fits a byte and keeps
        // all the colours distinct. Two equal colours would make the palette one that the game
        // refuses.
        var saved = PaletteJson.Write(Enumerable.Range(0, 8).Select(i => new ColorAndName(Color.FromBytes((byte)(i * 30), 40, 90), (ConfigMgr.ColorNames)i)));
        var storage = Storage((ColorPaletteMgr.KeyForNumStoredPrefs, 1), ("UserStoredColorNum1", saved));
        using var host = GameHost.BootToGame(storage);
        var row = Row(host, "Saved Color Pallet 1");

        // Clicking the row loads the palette, which copies its text under the key in use and
        // leaves the numbered key alone.
        Click(host, row);
        Assert.Equal(saved, StoredString(storage, ColorPaletteMgr.UserColorPrefrencesKey));
        Assert.True(SameColours(row.ThisColorPallet, Current(host)));

        host.Get<MenuMgr>().ShowCustomizeColorsUIPanel();
        host.Get<ColorPaletteMgr>().RestoreDefaultTileColors();
        Assert.True(SameColours(Default(host), Current(host)));
        // Restoring writes the default palette out in full instead of removing the key, so from
        // here on the stored text is no longer absent as it is on a first start.
        Assert.Equal(PaletteJson.Write(Default(host)), StoredString(storage, ColorPaletteMgr.UserColorPrefrencesKey));
        Assert.Equal(saved, StoredString(storage, "UserStoredColorNum1"));
        Assert.Equal(1, StoredInt(storage, ColorPaletteMgr.KeyForNumStoredPrefs));
        // The very same row object must survive, which shows that restoring the defaults does not
        // rebuild the list or add a second row.
        Assert.Same(row, Row(host, "Saved Color Pallet 1"));
        Assert.Single(host.Get<ColorPaletteMgr>().UserSavedColorPallets);
    }

    public static TheoryData<string, string, string> RefusedEdits => new()
    {
        // colour given to Orange, the words the refusal must hold
        { "same as Red", "Red and Orange", "same colour" },
        { "a hair from Red", "Red and Orange", "same colour" },
        { "see-through", "Orange", "opaque" },
        { "out of range", "Orange", "outside 0 to 1" },
    };

    [Theory]
    [MemberData(nameof(RefusedEdits))]
    public void APaletteThatWouldChangeTheRulesOrShowTheBoardThroughIsNeitherAppliedNorSavedAndThePlayerIsToldWhy(string edit, string names, string words)
    {
        var storage = new MemoryPreferencesStorage();
        using var host = GameHost.BootToGame(storage);
        // Entry 0 of the default palette is Red, the colour that the first two cases collide with.
        var red = Default(host)[0].Color;
        // Each case breaks one rule. The second differs from Red by only 0.000009 in one channel
        // and must still count as the same colour, so the check works with a tolerance and not
        // with exact equality. The last arm, "out of range", has a red channel of 1.5.
        var orange = edit switch
        {
            "same as Red" => red,
            "a hair from Red" => new Color(red.r + 0.000009f, red.g, red.b, red.a),
            "see-through" => new Color(1f, 0.6f, 0f, 0.5f),
            _ => new Color(1.5f, 0.6f, 0f, 1f),
        };
        var store = host.Get<ColorPaletteMgr>();
        // Taken after the boot, because a first start already writes the purchase records.
        int writes = storage.Writes;

        // Applying and saving must refuse alike, so the same edit is made afresh before each
        // press.
        foreach (Action press in new Action[] { store.HandleUpdateColorsButtonClick, store.HandleSaveColorPalletButtonPress })
        {
            Edit(host, With(host, ConfigMgr.ColorNames.Orange, orange));
            press();
            Assert.Same(Default(host), Current(host));
            // The panel stays open after a refusal, while a successful press closes it, so the
            // player can correct the colour.
            Assert.True(host.Get<MenuMgr>().CustomizeColorsUIPanel!.activeSelf);
            Assert.Contains(names, store.LastColorPalletRefusal);
            Assert.Contains(words, store.LastColorPalletRefusal);
            Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(store.LastColorPalletRefusal!));
        }
        // Two refused presses leave the write count where it was: not even an unchanged value is
        // written again.
        Assert.Equal(writes, storage.Writes);
        Assert.Empty(store.UserSavedColorPallets);
    }
}
