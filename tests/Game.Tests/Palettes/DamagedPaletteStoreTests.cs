/*
 * Boots the game on preference stores with damaged palette data and checks that it recovers
 * without losing what was stored. Stored text is built by small JSON helpers, the host is started
 * on it, and the tests then read the log, the managers and the store itself. A value that cannot
 * be read well is moved or copied to its key plus RefusedSuffix, and the game goes on with the
 * default palette, the readable records or the good saved entries. The last test instead watches
 * the order of writes while a palette is saved.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Palettes;
using Tessera.Game.Tests.Hosting;
using static Tessera.Game.Tests.Palettes.PaletteFixture;

namespace Tessera.Game.Tests.Palettes;

public class DamagedPaletteStoreTests
{
    /// <summary>
    /// ColorName is written as a bare number, the form the reader expects; the cases with a quoted
    /// or missing name are therefore spelled out by hand.
    /// </summary>
    private static string Entry(string hex, int name) => $"{{\"ColorHex\":\"{hex}\",\"ColorName\":{name}}}";

    private static string Palette(params string[] entries) => "[" + string.Join(",", entries) + "]";

    /// <summary>
    /// Builds a valid palette in which only the entry for name 0 can be chosen. The others take i *
    /// 30 as their red byte, so entry 1 is 1E4080FF and entry 7 is D24080FF, and no two of them are
    /// alike.
    /// </summary>
    private static string[] Eight(string firstHex = "112233FF") =>
        new[] { Entry(firstHex, 0) }.Concat(Enumerable.Range(1, 7).Select(i => Entry($"{i * 30:X2}4080FF", i))).ToArray();

    /// <summary>
    /// Pairs a stored text with words the logged reason must contain. Taking seven entries leaves
    /// out name 7, White, and an eighth can then be added with a repeated, unknown or unreadable
    /// name. "1E4080FF" as the first colour equals that of entry 1, hence the clash of Red and
    /// Orange.
    /// </summary>
    public static TheoryData<string, string> DamagedPalettes => new()
    {
        { "{not json", "not JSON" },
        { "{\"ColorHex\":\"FF0000FF\"}", "not a JSON array" },
        { Palette(Eight().Take(7).ToArray()), "lacks White" },
        { Palette(Eight().Take(7).Append(Entry("FFFFFFFF", 3)).ToArray()), "Green twice" },
        { Palette(Eight().Take(7).Append(Entry("FFFFFFFF", 8)).ToArray()), "none of the eight" },
        { Palette(Eight("zz")), "not eight hexadecimal digits" },
        { Palette(Eight("11223380")), "see-through" },
        { Palette(Eight("1E4080FF")), "Red and Orange are the same colour" },
        { Palette(Eight().Take(7).Append("{\"ColorHex\":\"FFFFFFFF\",\"ColorName\":\"White\"}").ToArray()), "no whole-number ColorName" },
        { Palette(Eight().Take(7).Append("{\"ColorHex\":\"FFFFFFFF\"}").ToArray()), "no whole-number ColorName" },
    };

    [Theory]
    [MemberData(nameof(DamagedPalettes))]
    public void ADamagedPaletteInUseGivesTheDefaultPaletteIsKeptAsideAndTheGameStarts(string stored, string reason)
    {
        var storage = Storage((ColorPaletteMgr.UserColorPrefrencesKey, stored));
        using var host = GameHost.BootToGame(storage);

        // Compares references: the default list itself is in use, not a palette patched together
        // from the entries that could be read.
        Assert.Same(Default(host), Current(host));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'UserColorPrefrences'") && l.Text.Contains(reason));
        Assert.Equal(stored, StoredString(storage, ColorPaletteMgr.UserColorPrefrencesKey + ColorPaletteMgr.RefusedSuffix));
        // The value has moved, not just been copied: its own key is empty, which is what lets the
        // second start on the same store run without an error.
        Assert.Null(StoredString(storage, ColorPaletteMgr.UserColorPrefrencesKey));
        Assert.NotEmpty(host.Get<GameMgr>().PlacedTilesParent!.transform.children);

        using var again = GameHost.BootToGame(storage);
        Assert.DoesNotContain(again.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void APaletteInUseStoredAsANumberIsKeptAsideToo()
    {
        // The number is stored in the entry's "int" field and not as a string, yet it has to be
        // kept aside as the text "42".
        var storage = Storage((ColorPaletteMgr.UserColorPrefrencesKey, 42));
        using var host = GameHost.BootToGame(storage);
        Assert.Same(Default(host), Current(host));
        Assert.Equal("42", StoredString(storage, ColorPaletteMgr.UserColorPrefrencesKey + ColorPaletteMgr.RefusedSuffix));
    }

    /// <summary>
    /// A record counts as bought only if its id is a whole number and its flag a real boolean. In
    /// the last case record 1 reads well and record 2 has "yes" for a flag, so just 1 stays bought.
    /// </summary>
    [Theory]
    [InlineData("garbage", "")]
    [InlineData("[{\"palletID\":\"one\",\"isPurchased\":true}]", "")]
    [InlineData("[{\"palletID\":1.5,\"isPurchased\":true},7]", "")]
    [InlineData("[{\"palletID\":1,\"isPurchased\":true},{\"palletID\":2,\"isPurchased\":\"yes\"}]", "1")]
    public void DamagedPurchaseRecordsKeepWhatReadsWellCountTheRestAsNotBoughtAndAreKeptAside(string stored, string bought)
    {
        var storage = Storage((ColorPaletteMgr.PremadeColorPalletsPurchaseInfoKey, stored));
        using var host = GameHost.BootToGame(storage);
        var store = host.Get<ColorPaletteMgr>();
        var ids = host.Get<ConfigMgr>().PremadeColorPalletsList.Select(p => p.PalletID).ToList();

        Assert.Equal(bought, string.Join(",", ids.Where(store.IsColorPalletPurchased)));
        Assert.Equal(stored, StoredString(storage, ColorPaletteMgr.PremadeColorPalletsPurchaseInfoKey + ColorPaletteMgr.RefusedSuffix));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'PremadeColorPalletsPurchaseInfo'"));
        // Every premade palette has its record again, so the next start reads the records cleanly.
        Assert.Equal(ids.Order(), store.ColorPalletPurchaseDataList.Select(r => r.palletID).Order());
        // The repaired records are also written back under the usual key, in the form the game
        // would write itself, while the damaged text stays under the suffixed key.
        Assert.Equal(PaletteJson.WritePurchases(store.ColorPalletPurchaseDataList), StoredString(storage, ColorPaletteMgr.PremadeColorPalletsPurchaseInfoKey));
        Assert.Equal(ids.Count, Rows(host).Count);
    }

    /// <summary>
    /// Null stands for a store with no count at all, as the test then leaves the key out. The huge
    /// values would make a loop that runs up to the count practically endless.
    /// </summary>
    public static TheoryData<object?> DamagedCounts => new() { -5, 1_000_000_000, "many", int.MaxValue, null };

    [Theory]
    [MemberData(nameof(DamagedCounts))]
    public void ADamagedCountShowsTheSavedPalettesThatExistAndTheNextSaveTakesTheNextFreeNumber(object? count)
    {
        var one = Palette(Eight("112233FF"));
        var two = Palette(Eight("445566FF"));
        var values = new List<(string, object)> { ("UserStoredColorNum1", one), ("UserStoredColorNum2", two) };
        if (count is not null) values.Add((ColorPaletteMgr.KeyForNumStoredPrefs, count));
        var storage = Storage(values.ToArray());
        using var host = GameHost.BootToGame(storage);
        var store = host.Get<ColorPaletteMgr>();

        Assert.Equal(new[] { "Saved Color Pallet 1", "Saved Color Pallet 2" }, Rows(host).Where(r => r.ColorPalletTextUI!.text.StartsWith("Saved")).Select(r => r.ColorPalletTextUI!.text));
        Assert.Equal(new[] { one, two }, store.UserSavedColorPallets.Select(PaletteJson.Write));
        // The count is corrected in the store during the start, so it matches the two entries
        // found whatever it said before.
        Assert.Equal(2, StoredInt(storage, ColorPaletteMgr.KeyForNumStoredPrefs));
        Assert.Contains(host.Log.Lines, l => l.Text == "total saved colors =2");

        // The red is changed so that the palette being saved differs from the default one. It must
        // land under number 3 and leave entry 1 as it was.
        Edit(host, With(host, ConfigMgr.ColorNames.Red, Color.FromBytes(1, 2, 3)));
        store.HandleSaveColorPalletButtonPress();
        Assert.Equal(3, StoredInt(storage, ColorPaletteMgr.KeyForNumStoredPrefs));
        Assert.NotNull(StoredString(storage, "UserStoredColorNum3"));
        Assert.Equal(one, StoredString(storage, "UserStoredColorNum1"));
    }

    [Fact]
    public void ACountPointingPastItsEntriesOrAtADamagedOneShowsTheGoodEntriesAndKeepsTheBadOneAside()
    {
        var one = Palette(Eight("112233FF"));
        var three = Palette(Eight("778899FF"));
        // The count promises five entries: 1 and 3 are good, 2 is cut off, 4 and 5 do not exist.
        // The key ending in 03 holds a good palette but is not the way number 3 is written, so it
        // must not appear as a further one.
        var storage = Storage((ColorPaletteMgr.KeyForNumStoredPrefs, 5), ("UserStoredColorNum1", one),
            ("UserStoredColorNum2", "[{\"ColorHex\":\"FF0000FF\""), ("UserStoredColorNum3", three), ("UserStoredColorNum03", one));
        using var host = GameHost.BootToGame(storage);

        Assert.Equal(new[] { one, three }, host.Get<ColorPaletteMgr>().UserSavedColorPallets.Select(PaletteJson.Write));
        Assert.Equal("[{\"ColorHex\":\"FF0000FF\"", StoredString(storage, "UserStoredColorNum2" + ColorPaletteMgr.RefusedSuffix));
        Assert.Null(StoredString(storage, "UserStoredColorNum2"));
        // The count becomes 3 although only two palettes are left, because it has to reach the
        // highest number in use; with 2, entry 3 would fall outside it.
        Assert.Equal(3, StoredInt(storage, ColorPaletteMgr.KeyForNumStoredPrefs));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'UserStoredColorNum2'"));
    }

    [Fact]
    public void EverySaveOnTheWayToANewSavedPaletteHasTheEntryWhereverItHasTheCount()
    {
        var recorder = new RecordingStorage();
        using var host = GameHost.BootToGame(recorder);
        Edit(host, With(host, ConfigMgr.ColorNames.Red, Color.FromBytes(1, 2, 3)));
        // Writes made while starting and editing are skipped, so only those caused by the save are
        // examined.
        int before = recorder.Texts.Count;
        host.Get<ColorPaletteMgr>().HandleSaveColorPalletButtonPress();

        // Each recorded text is a full copy of the store at one write, so it can be opened as a
        // store of its own, as if the game had stopped right there.
        var written = recorder.Texts.Skip(before).Select(t => new MemoryPreferencesStorage(t))
            .Select(s => (Entry: StoredString(s, "UserStoredColorNum1"), Count: StoredInt(s, ColorPaletteMgr.KeyForNumStoredPrefs))).ToList();
        Assert.NotEmpty(written);
        // An entry without its count is acceptable on the way, but a count of 1 without the entry
        // would point at nothing if the game stopped at that moment.
        Assert.DoesNotContain(written, w => w.Count == 1 && w.Entry is null);
        Assert.Equal((PaletteJson.Write(Current(host)), (int?)1), written[^1]);
    }

    /// <summary>
    /// Keeps the text of each write in order and passes it on to an in-memory store, so the game
    /// reads back what it wrote as usual.
    /// </summary>
    private sealed class RecordingStorage : IPreferencesStorage
    {
        private readonly MemoryPreferencesStorage _inner = new();
        public List<string> Texts { get; } = new();
        public byte[]? Read() => _inner.Read();
        public void Write(string text) { Texts.Add(text); _inner.Write(text); }
        public string KeepAside() => _inner.KeepAside();
    }
}
