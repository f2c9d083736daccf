using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Game.Gallery;

namespace Tessera.Game.Core;

/// <summary>
/// The game's configuration: palettes, tile templates, element artwork, and the numbers and texts read by the
/// advertising and sharing flows. Set once by the scene from game data; only the current palette changes.
/// </summary>
public sealed class ConfigMgr : Controller<ConfigMgr>
{
    /// <summary>The eight palette colour names; <see cref="Unknown"/> answers a failed lookup.</summary>
    public enum ColorNames
    {
        Red = 0,
        Orange = 1,
        Yellow = 2,
        Green = 3,
        Blue = 4,
        Purple = 5,
        Black = 6,
        White = 7,
        Unknown = 8,
    }

    public Sprite? AirBackgroundSprite, AirForegroundSprite;
    public Sprite? EarthBackgroundSprite, EarthForegroundSprite;
    public Sprite? FireBackgroundSprite, FireForegroundSprite;
    public Sprite? WaterBackgroundSprite, WaterForegroundSprite;

    public List<ColorAndName> DefaultColorPallet = new();

    /// <summary>The palette in force; may be the very default list, so entries are never edited in place.</summary>
    public List<ColorAndName> CurrentColorPallet = new();

    public List<PremadeColorPalletInfo> PremadeColorPalletsList = new();

    /// <summary>One template per element type.</summary>
    public List<GameObject> TileTypePrefabs = new();

    public string Andriod_AppID = "";
    public string ShareText = "";
    public string AndriodPlayStore_AppUrl = "";
    public string IOS_AppUrl = "";
    public ShareApp? ShareAppScript;
    public int GameOversUntilInterstitialAd;
    public int GameOversUntilRewardsVideo;
    public int RewardsVideoButtonVisibilityTime;

    protected override void OnRegistered()
    {
        ShareText = ShareText + " iOS App Store: " + IOS_AppUrl + " , Andriod Play Store: " + AndriodPlayStore_AppUrl;
        ShareAppScript?.SetVars(ShareText);
    }

    /// <summary>The name of the first default-palette colour equal to <paramref name="forColor"/>, else Unknown.</summary>
    public ColorNames GetColorName(Color forColor)
    {
        foreach (var entry in DefaultColorPallet)
            if (ColorEquality.AreEqual(entry.Color, forColor)) return entry.ColorName;
        world.Log.Error("No colorname found for this color! ", about: $"#{ColorHex.ToHex(forColor)} equals no colour of the default palette");
        return ColorNames.Unknown;
    }
}
