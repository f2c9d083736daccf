/*
 * Copies the advertising settings embedded in the assembly onto an AdMgr. Apply takes each value
 * from one table, which Read parses on first use and later calls share. Identifiers go through
 * Text, which throws when a name is absent or its value is not a string.
 */
using System.Reflection;
using System.Text.Json;
using Tessera.Game.Economy;

namespace Tessera.Game.Scenes;

/// <summary>The advertising settings shipped in the assembly (data/ads.json): the ad-unit identifiers and the test device.</summary>
public static class AdData
{
    /// <summary>
    /// A failed read is kept too: Lazy rethrows the same exception at each later use instead of
    /// reading again.
    /// </summary>
    private static readonly Lazy<Dictionary<string, JsonElement>> Values = new(Read);

    /// <summary>Sets the advertising controller's settings.</summary>
    public static void Apply(AdMgr ads)
    {
        ads.__bannerAdUnitId_Android = Text("bannerAdUnitIdAndroid");
        ads.__interstitialAdUnitId_Android = Text("interstitialAdUnitIdAndroid");
        ads.__rewardsVideoAdUnitId_Android = Text("rewardsVideoAdUnitIdAndroid");
        ads.__bannerAdUnitId_iOS = Text("bannerAdUnitIdIos");
        ads.__interstitialAdUnitId_iOS = Text("interstitialAdUnitIdIos");
        ads.__rewardsVideoAdUnitId_iOS = Text("rewardsVideoAdUnitIdIos");
        // Only a JSON true gives true; an absent key or the string "true" gives false without an
        // error.
        ads.__displayTestAds = Values.Value.TryGetValue("displayTestAds", out var test) && test.ValueKind == JsonValueKind.True;
        ads.TestDeviceId = Text("testDeviceId");
    }

    private static string Text(string name) =>
        Values.Value.TryGetValue(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new InvalidDataException($"Game data 'ads.json' has no text '{name}'.");

    private static Dictionary<string, JsonElement> Read()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Tessera.Game.data.ads.json")
                           ?? throw new InvalidDataException("Game data 'ads.json' is missing from the build.");
        using var document = JsonDocument.Parse(stream);
        // Clone keeps each value usable after the document is disposed on return. Two names
        // differing only in case make ToDictionary throw.
        return document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone(), StringComparer.OrdinalIgnoreCase);
    }
}
