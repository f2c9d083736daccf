using System.Text.Json.Nodes;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Storage;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Palettes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Palettes;

/// <summary>What the palette tests read and do: the stored keys, the editor's colours, the palette rows and their buttons.</summary>
internal static class PaletteFixture
{
    public static string? StoredString(MemoryPreferencesStorage storage, string key) =>
        (string?)JsonNode.Parse(storage.Text!)![key]?["string"];

    public static int? StoredInt(MemoryPreferencesStorage storage, string key) =>
        (int?)JsonNode.Parse(storage.Text!)![key]?["int"];

    /// <summary>A store holding the given string values, as an earlier run of the game would have left it.</summary>
    public static MemoryPreferencesStorage Storage(params (string Key, object Value)[] values)
    {
        var root = new JsonObject();
        foreach (var (key, value) in values)
            root[key] = value switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                _ => new JsonObject { ["string"] = (string)value },
            };
        return new MemoryPreferencesStorage(root.ToJsonString());
    }

    public static List<ColorAndName> Default(GameHost host) => host.Get<ConfigMgr>().DefaultColorPallet;

    public static List<ColorAndName> Current(GameHost host) => host.Get<ConfigMgr>().CurrentColorPallet;

    /// <summary>The default palette with one colour replaced.</summary>
    public static List<ColorAndName> With(GameHost host, ConfigMgr.ColorNames name, Color color) =>
        Default(host).Select(e => e.ColorName == name ? new ColorAndName(color, name) : e).ToList();

    /// <summary>The editor shows these colours, as if the player had picked them on its items.</summary>
    public static void Edit(GameHost host, List<ColorAndName> colors)
    {
        var menus = host.Get<MenuMgr>();
        menus.ShowCustomizeColorsUIPanel();
        host.Frame();
        menus.SetUserSelctableColors(colors);
    }

    /// <summary>The rows of the palettes list in order: the premade ones, then the player's saved ones.</summary>
    public static List<ColorPalletDisplay> Rows(GameHost host) =>
        host.Get<MenuMgr>().PremadeColorPalletesParentContent!.transform.children
            .Select(c => c.gameObject.GetComponent<ColorPalletDisplay>()!).ToList();

    public static ColorPalletDisplay Row(GameHost host, string name) =>
        Rows(host).Single(r => r.ColorPalletTextUI!.text == name);

    public static string Label(ColorPalletDisplay row) => row.UIButton!.GetComponentInChildren<Text>(includeInactive: true)!.text;

    /// <summary>Opens the palettes screen and clicks the row's button as the player would.</summary>
    public static void Click(GameHost host, ColorPalletDisplay row)
    {
        host.Get<MenuMgr>().ShowPremadeColorPalletsPanel();
        host.Frames(2);
        host.Tap(row.UIButton!);
    }

    public static bool SameColours(IReadOnlyList<ColorAndName> a, IReadOnlyList<ColorAndName> b) =>
        a.Count == b.Count && a.Zip(b).All(p => p.First.ColorName == p.Second.ColorName && ColorEquality.AreEqual(p.First.Color, p.Second.Color));
}
