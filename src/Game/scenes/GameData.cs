using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tessera.Game.Core;
using Tessera.Game.Flow;

namespace Tessera.Game.Scenes;

/// <summary>
/// The game data shipped in the assembly (data/*.json): palettes, addresses, texts, advertising numbers and
/// the levels, read into the values the scenes set on their controllers.
/// </summary>
public static partial class GameData
{
    // Readers made at build time: reading by reflection costs tens of milliseconds the first time, at every start.
    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
    [JsonSerializable(typeof(LevelsFile))]
    [JsonSerializable(typeof(ConfigFile))]
    private sealed partial class DataJson : JsonSerializerContext;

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
        int GameOversUntilInterstitialAd,
        int GameOversUntilRewardsVideo,
        int RewardsVideoButtonVisibilityTime,
        int RateMeFrequency);

    private static readonly Lazy<ConfigFile> Config = new(() => Read("config.json", DataJson.Default.ConfigFile));
    private static readonly Lazy<LevelsFile> Levels = new(() => Read("levels.json", DataJson.Default.LevelsFile));

    /// <summary>Reads the configuration on a worker thread, so it is ready by the time the first game scene asks.</summary>
    public static void ReadAhead() => Task.Run(() => _ = Config.Value);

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

    /// <summary>The share sentence as shipped, before the store addresses are added.</summary>
    public static string ShareText => Config.Value.ShareText;

    public static string PrivacyPolicyUrl => Config.Value.PrivacyPolicyUrl;

    public static int RateMeFrequency => Config.Value.RateMeFrequency;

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

    private static T Read<T>(string file, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        var name = "Tessera.Game.data." + file;
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
                           ?? throw new InvalidDataException($"Game data '{file}' is missing from the build.");
        return JsonSerializer.Deserialize(stream, type) ?? throw new InvalidDataException($"Game data '{file}' is empty.");
    }
}
