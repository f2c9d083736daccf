using System.Globalization;
using Tessera.Game.Core;
using Tessera.Game.Tests.Hosting;
using Xunit.Abstractions;

namespace Tessera.Game.Tests.Ui;

/// <summary>
/// Every pair of the default palette's colours seen with protanopia, deuteranopia and tritanopia: the pairs that
/// look alike need the colour symbols to be told apart. The report is written to the test's output and kept in
/// docs/accessibility.md, which this test holds to it.
/// </summary>
public class ColourVisionPairsTests(ITestOutputHelper output)
{
    /// <summary>Below this CIE 1976 difference two colours are no longer plainly different.</summary>
    public const double PlainlyDifferent = 20.0;

    /// <summary>
    /// Colours meet along a thin side of a small tile and are compared at a glance, where a difference must be
    /// larger than for plain patches: below this one a pair needs the symbols.
    /// </summary>
    public const double NeedsSymbolsBelow = 30.0;

    [Fact]
    public void ThePairsOfDefaultColoursThatLookAlikeWithEachDeficiencyAreReportedAndHaveUnlikeSymbols()
    {
        using var host = GameHost.BootToGame();
        var palette = host.Get<ConfigMgr>().DefaultColorPallet;
        Assert.Equal(ColourSymbols.Named, palette.Select(e => e.ColorName));

        // With full colour vision the default colours are all plainly different: the symbols are for those without it.
        for (int i = 0; i < palette.Count; i++)
        for (int j = i + 1; j < palette.Count; j++)
            Assert.True(ColourVision.Difference(palette[i].Color, palette[j].Color) >= PlainlyDifferent, $"{palette[i].ColorName} and {palette[j].ColorName}");

        var report = new List<string>();
        foreach (var deficiency in ColourVision.Deficiencies)
        {
            var alike = new List<string>();
            for (int i = 0; i < palette.Count; i++)
            for (int j = i + 1; j < palette.Count; j++)
            {
                var (a, b) = (palette[i], palette[j]);
                double seen = ColourVision.Difference(ColourVision.AsSeenWith(deficiency, a.Color), ColourVision.AsSeenWith(deficiency, b.Color));
                if (seen >= NeedsSymbolsBelow) continue;
                alike.Add(string.Create(CultureInfo.InvariantCulture, $"{a.ColorName} and {b.ColorName} ({seen:F0})"));
                Assert.NotEqual(ColourSymbols.ShapeOf(a.ColorName), ColourSymbols.ShapeOf(b.ColorName));
            }
            report.Add($"- {deficiency}: " + (alike.Count == 0 ? "none" : string.Join(", ", alike)));
        }
        foreach (var line in report) output.WriteLine(line);

        var kept = File.ReadAllLines(Path.Combine(Root(), "docs", "accessibility.md"));
        var missing = report.Where(line => !kept.Contains(line)).ToList();
        Assert.True(missing.Count == 0, "docs/accessibility.md does not report, as this test finds:\n" + string.Join("\n", report));
    }

    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tessera.sln"))) return dir.FullName;
        throw new InvalidOperationException("Tessera.sln not found above " + AppContext.BaseDirectory);
    }
}
