using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Tessera.Engine.Diagnostics;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Flow;

namespace Tessera.Game.Scenes;

/// <summary>
/// The game data shipped in the assembly (data/*.json): palettes, addresses, texts, advertising numbers, coins (awards, products, prices) and
/// the levels, read into the values the scenes set on their controllers.
/// </summary>
public static class GameData
{
    private sealed record ColorEntry(string Name, string Hex);
    private sealed record PaletteEntry(string Name, int Id, float Price, List<ColorEntry> Colors);
    private sealed record LevelEntry(string GameType, float Rows, float Columns, bool BiasedTiles, string Text);
    private sealed record LevelsFile(int DefaultLevel, List<LevelEntry> Levels);

    private sealed record ConfigFile(
        List<ColorEntry> DefaultPalette,
        List<PaletteEntry> PremadePalettes,
        string AndroidAppId,
        string ShareText,
        string AndroidStoreUrl,
        string IosStoreUrl,
        string PrivacyPolicyUrl,
        string FacebookPageUrl,
        string FacebookPageId,
        int GameOversUntilInterstitialAd,
        int GameOversUntilRewardsVideo,
        int RewardsVideoButtonVisibilityTime,
        int RateMeFrequency);

    private sealed record CoinsFile(
        float InitialFreeCoins,
        float CoinValueInUsd,
        List<CoinConfig.InGameCoinReceivableEvents> Events,
        List<CoinConfig.ProductInfo> Products);

    private static readonly Lazy<CoinsFile> Coins = new(() => Read("coins.json", ToCoins));
    private static readonly Lazy<ConfigFile> Config = new(() => Read("config.json", ToConfig));
    private static readonly Lazy<LevelsFile> Levels = new(() => Read("levels.json", ToLevels));
    private static readonly Lazy<string> TitleId = new(() => Read("online.json", e => Text(e, "BackendTitleId") ?? ""));

    /// <summary>Reads the configuration on a worker thread, so it is ready by the time the first game scene asks.</summary>
    public static void ReadAhead() => Task.Run(() =>
    {
        _ = Config.Value;
        _ = Coins.Value;
    });

    /// <summary>A fresh copy of the default palette, in deck-generation order.</summary>
    public static List<ColorAndName> DefaultPalette() => ToPalette(Config.Value.DefaultPalette);

    public static List<PremadeColorPalletInfo> PremadePalettes() =>
        Config.Value.PremadePalettes.Select(p => new PremadeColorPalletInfo
        {
            PalletName = p.Name, PalletID = p.Id, Price = p.Price, ColorPallet = ToPalette(p.Colors),
        }).ToList();

    /// <summary>Sets a configuration component's data values (the share text is completed by the component).</summary>
    public static void Apply(ConfigMgr config)
    {
        var c = Config.Value;
        config.DefaultColorPallet = DefaultPalette();
        config.PremadeColorPalletsList = PremadePalettes();
        config.Andriod_AppID = c.AndroidAppId;
        config.ShareText = c.ShareText;
        config.AndriodPlayStore_AppUrl = c.AndroidStoreUrl;
        config.IOS_AppUrl = c.IosStoreUrl;
        config.GameOversUntilInterstitialAd = c.GameOversUntilInterstitialAd;
        config.GameOversUntilRewardsVideo = c.GameOversUntilRewardsVideo;
        config.RewardsVideoButtonVisibilityTime = c.RewardsVideoButtonVisibilityTime;
    }

    /// <summary>Sets the coin system's data: the free start balance, the coin value, the awards and the products.</summary>
    public static void Apply(CoinConfig config, Logger log)
    {
        var c = Coins.Value;
        config.SetGameData(c.InitialFreeCoins, c.CoinValueInUsd, c.Events, c.Products, log);
    }

    /// <summary>The share sentence as shipped, before the store addresses are added.</summary>
    public static string ShareText => Config.Value.ShareText;

    public static string PrivacyPolicyUrl => Config.Value.PrivacyPolicyUrl;

    /// <summary>The game's page on its social network, and the page's identifier there.</summary>
    public static (string Url, string Id) SocialPage => (Config.Value.FacebookPageUrl, Config.Value.FacebookPageId);

    public static int RateMeFrequency => Config.Value.RateMeFrequency;

    /// <summary>The game's own title identifier at the game backend.</summary>
    public static string BackendTitleId => TitleId.Value;

    /// <summary>The levels in slider order; each level's number is its position.</summary>
    public static List<GameModeInfo> LevelList() =>
        Levels.Value.Levels.Select((l, i) => new GameModeInfo
        {
            gameModeID = i,
            gameType = Enum.Parse<GameModeInfo.GameMode>(l.GameType),
            boardSize = new Vector2(l.Rows, l.Columns),
            biasedTiles = l.BiasedTiles,
            text = l.Text,
        }).ToList();

    public static int DefaultLevel => Levels.Value.DefaultLevel;

    private static List<ColorAndName> ToPalette(List<ColorEntry> entries) =>
        entries.Select(e =>
        {
            if (!ColorHex.TryParse(e.Hex, out var color)) throw new InvalidDataException($"Bad colour '{e.Hex}' in game data.");
            return new ColorAndName(color, Enum.Parse<ConfigMgr.ColorNames>(e.Name));
        }).ToList();

    // Read from the parsed document rather than by the serializer: setting the serializer up for these types costs
    // tens of milliseconds at every start, the document (which the preferences use too) a fraction of that.
    // Names match regardless of case; a value that is absent reads as the type's default.
    private static T Read<T>(string file, Func<JsonElement, T> read)
    {
        var name = "Tessera.Game.data." + file;
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
                           ?? throw new InvalidDataException($"Game data '{file}' is missing from the build.");
        using var document = JsonDocument.Parse(stream);
        if (document.RootElement.ValueKind == JsonValueKind.Null) throw new InvalidDataException($"Game data '{file}' is empty.");
        return read(document.RootElement);
    }

    private static LevelsFile ToLevels(JsonElement e) =>
        new(Int(e, "DefaultLevel"), List(e, "Levels", l => new LevelEntry(
            Text(l, "GameType")!, Float(l, "Rows"), Float(l, "Columns"), Bool(l, "BiasedTiles"), Text(l, "Text")!))!);

    private static ConfigFile ToConfig(JsonElement e) => new(
        List(e, "DefaultPalette", ToColor)!,
        List(e, "PremadePalettes", p => new PaletteEntry(Text(p, "Name")!, Int(p, "Id"), Float(p, "Price"), List(p, "Colors", ToColor)!))!,
        Text(e, "AndroidAppId")!, Text(e, "ShareText")!, Text(e, "AndroidStoreUrl")!, Text(e, "IosStoreUrl")!,
        Text(e, "PrivacyPolicyUrl")!, Text(e, "FacebookPageUrl")!, Text(e, "FacebookPageId")!,
        Int(e, "GameOversUntilInterstitialAd"), Int(e, "GameOversUntilRewardsVideo"),
        Int(e, "RewardsVideoButtonVisibilityTime"), Int(e, "RateMeFrequency"));

    private static CoinsFile ToCoins(JsonElement e) => new(
        Float(e, "InitialFreeCoins"), Float(e, "CoinValueInUsd"),
        List(e, "Events", v => new CoinConfig.InGameCoinReceivableEvents(Text(v, "Name"), Int(v, "Id"), Float(v, "Coins"))) ?? new(),
        List(e, "Products", p => new CoinConfig.ProductInfo(Text(p, "Name"), Int(p, "Id"), Float(p, "Cost"))) ?? new());

    private static ColorEntry ToColor(JsonElement c) => new(Text(c, "Name")!, Text(c, "Hex")!);

    private static JsonElement? Field(JsonElement e, string name)
    {
        JsonElement? found = null;
        foreach (var property in e.EnumerateObject())
            if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase)) found = property.Value;
        return found is { ValueKind: JsonValueKind.Null } ? null : found;
    }

    private static string? Text(JsonElement e, string name) => Field(e, name)?.GetString();
    private static int Int(JsonElement e, string name) => Field(e, name)?.GetInt32() ?? 0;
    private static float Float(JsonElement e, string name) => Field(e, name)?.GetSingle() ?? 0f;
    private static bool Bool(JsonElement e, string name) => Field(e, name)?.GetBoolean() ?? false;

    private static List<T>? List<T>(JsonElement e, string name, Func<JsonElement, T> item) =>
        Field(e, name)?.EnumerateArray().Select(item).ToList();
}
