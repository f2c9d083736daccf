/*
 * Holds the help screen to what the game really does. The drawn example pairs are laid as real
 * tiles and judged by the board's own rules, their pictures are compared with the current palette
 * and artwork, the scroll bar is dragged to the end, and the listed keys are checked against the
 * keys named in the source code. HelpFitExample.Pairs and HelpLayout.Keys are the shared data: the
 * screen is compared with them, and they are compared with the game. The key test reads source
 * files, so it has to run from inside the repository's folder tree.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Ui;

public class HelpTests
{
    /// <summary>
    /// Passes indices rather than the pairs themselves, so a pair added to the help becomes a case
    /// of its own without a change here.
    /// </summary>
    public static TheoryData<int> PairIndices => new(Enumerable.Range(0, HelpFitExample.Pairs.Count));

    /// <summary>The help must not teach a rule the game does not apply: each drawn pair, laid for real, gets the verdict it is drawn with.</summary>
    [Theory]
    [MemberData(nameof(PairIndices))]
    public void EachDrawnPairIsJudgedByTheGameAsTheHelpSays(int index)
    {
        var pair = HelpFitExample.Pairs[index];
        using var host = GameHost.BootToGameOnBoard(3, 3);
        // The start tile would be a neighbour too and could sway the verdict; with the board
        // emptied, the two tiles touch only each other.
        BoardFixture.ClearBoardDirectly(host);
        var cells = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        var left = BoardFixture.PutTileDirectly(host, BoardFixture.DeckTile(host, pair.Element, pair.LeftBackground, pair.LeftForeground), cells[1, 0]);
        var right = BoardFixture.PutTileDirectly(host, BoardFixture.DeckTile(host, pair.Element, pair.RightBackground, pair.RightForeground), cells[1, 1]);
        // The edge checkers learn what they touch from the physics step, so asking for a verdict
        // before it would judge tiles that have not met yet.
        host.PhysicsStep();

        Assert.Equal(pair.Fits, right.IsTilePlaceable());
        Assert.Equal(pair.Fits, left.IsTilePlaceable());
        // The fitting pair fits by exactly one third of the side: the rule the help states, not "the whole side".
        var facing = right.__myTileEdgeColorMatchCheckers.Where(s => s.CurDirOrientation == TileEdgeColorMatchChecker.Directions.West).ToList();
        // The right tile's west side faces the left tile and carries three checkers, one for each
        // third of the side. In a fitting pair one of the three is legal, in the other pair none.
        Assert.Equal(3, facing.Count);
        Assert.Equal(pair.Fits ? 1 : 0, facing.Count(s => s.IsLegalToPlaceTileEdge()));
    }

    [Fact]
    public void TheDrawnPairsShowTheTileArtworkInThePalettesColoursWhenTheHelpOpens()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var menus = host.Get<MenuMgr>();
        var config = host.Get<ConfigMgr>();
        // A colour set only here, so an example painted from the default palette would not pass.
        // It has to be in place before the help opens, because the pictures are coloured on
        // opening.
        var deepRed = new Color(0.5f, 0.05f, 0.1f);
        config.CurrentColorPallet = config.DefaultColorPallet
            .Select(e => e.ColorName == ConfigMgr.ColorNames.Red ? new ColorAndName(deepRed, e.ColorName) : e).ToList();

        menus.ShowHelpMenu();
        host.Frames(2);

        var example = menus.HelpPanel!.GetComponentsInChildren<RectTransform>().Single(r => r.name == "FitExample");
        Assert.True(example.gameObject.activeInHierarchy);
        for (int i = 0; i < HelpFitExample.Pairs.Count; i++)
        {
            var pair = HelpFitExample.Pairs[i];
            // The example's children stand in the order of Pairs, so child i is the drawing of
            // pair i.
            var half = example.transform.GetChild(i);
            (string Tile, ConfigMgr.ColorNames Background, ConfigMgr.ColorNames Foreground)[] expected =
            {
                ("Left", pair.LeftBackground, pair.LeftForeground),
                ("Right", pair.RightBackground, pair.RightForeground),
            };
            foreach (var (tile, bg, fg) in expected)
            {
                var background = Image(half, tile, "Background");
                var foreground = Image(half, tile, "Foreground");
                Assert.Equal(Expected(config, bg), background.color);
                Assert.Equal(Expected(config, fg), foreground.color);
                Assert.Same(TileArtwork.Foreground(host.World, pair.Element), foreground.sprite);
                Assert.Same(TileArtwork.Background(host.World), background.sprite);
            }
            var verdict = half.Find("Verdict")!.gameObject.GetComponent<Text>()!;
            Assert.Equal(pair.Verdict, verdict.text);
        }
        // Checks the changed red by its literal value, without the Expected helper. It relies on
        // the first pair's left tile having a red background.
        Assert.Equal(deepRed, Image(example.transform.GetChild(0), "Left", "Background").color);
    }

    [Fact]
    public void TheHelpCanBeDraggedToItsEndByItsScrollBar()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var menus = host.Get<MenuMgr>();
        menus.ShowHelpMenu();
        host.Frames(2);
        var scroll = menus.HelpPanel!.GetComponentInChildren<ScrollRect>()!;
        var bar = menus.HelpPanel.GetComponentInChildren<Tessera.Game.Ui.Layout.ScrollBar>()!;
        // If the help ever fits its panel, the drag would prove nothing, so the test fails here
        // with a reason instead of passing idly.
        Assert.True(bar.Scrolls, "the help fits without scrolling; nothing to test");

        ScrollBarDriver.Drag(host, bar, toEnd: true);

        // A normalized position of 0 is the bottom of the content and 1 the top.
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 2);
        var last = scroll.content!.transform.children[^1].gameObject.GetComponent<RectTransform>()!;
        // Half a unit is allowed for rounding in the layout.
        Assert.True(last.screenRect.yMax <= scroll.rectTransform.screenRect.yMax + 0.5f, "the help's end is still out of view");
    }

    /// <summary>
    /// Every key the game's code reads (the interface's keys included) has its line in the help, as the help
    /// writes keys; a key added to the code without a word for the player fails here by its name.
    /// </summary>
    [Fact]
    public void TheHelpListsEveryKeyTheGameAnswersTo()
    {
        // Climbs from the test's output folder to the one holding the solution file. If no parent
        // holds it, root becomes null and the test fails with an exception.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Tessera.sln"))) root = root.Parent!;
        var sources = Directory.GetFiles(Path.Combine(root.FullName, "src", "Game"), "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(root.FullName, "src", "Engine", "Ui"), "*.cs", SearchOption.AllDirectories));
        // The pattern below matches any word after "Key.", so the enum's names are used to drop
        // words that are not keys.
        var names = Enum.GetNames<Tessera.Engine.Input.Key>().ToHashSet();
        // A plain text search, which turns "Key.F11" into "F11". A mention in a comment counts as
        // much as one in code, and the set keeps each name once.
        var read = sources.SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), @"\bKey\.(\w+)").Select(m => m.Groups[1].Value))
            .Where(names.Contains).ToHashSet();
        // Guards the loop below, which would pass without checking anything if the search found no
        // keys.
        Assert.Contains("F11", read);

        // Keys held with another are written with it; the rest as the player reads them on the keyboard.
        var written = new Dictionary<string, string>
        {
            ["Left"] = "Arrows", ["Right"] = "Arrows", ["Up"] = "Arrows", ["Down"] = "Arrows", ["Escape"] = "Esc",
            ["LeftBracket"] = "[", ["RightBracket"] = "]", ["PageUp"] = "Page Up", ["PageDown"] = "Page Down",
            ["LeftShift"] = "Shift+Tab", ["RightShift"] = "Shift+Tab", ["LeftControl"] = "Ctrl+", ["RightControl"] = "Ctrl+",
            ["Z"] = "Ctrl+Z", ["V"] = "Ctrl+V",
        };
        // D1 to D9 share one entry in the help, so D4 is looked up as "1 to 9". D0 is not among
        // them and would be looked up under its own name.
        for (int d = 1; d <= 9; d++) written["D" + d] = "1 to 9";
        var listed = string.Join(" | ", HelpLayout.Keys.Select(k => k.Keys));
        foreach (var key in read)
        {
            // A key without an entry in the table must appear in the help under its enum name, as
            // F11 does.
            var word = written.GetValueOrDefault(key, key);
            // Only the start of the word is anchored, to the start of the text or to a space,
            // comma or bar. That lets "Ctrl+" be found in "Ctrl+Z". Escape is needed because "["
            // and "+" mean something else in a pattern.
            Assert.True(System.Text.RegularExpressions.Regex.IsMatch(listed, @"(^|[ ,|])" + System.Text.RegularExpressions.Regex.Escape(word)),
                $"the game reads Key.{key}, and the help's keys never name it ({word})");
        }

        // And the screen shows them, a line a key.
        using var host = GameHost.BootToGame();
        var menus = host.Get<MenuMgr>();
        menus.ShowHelpMenu();
        host.Frames(2);
        var shown = menus.HelpPanel!.GetComponentsInChildren<Text>().Single(t => t.name == HelpLayout.KeysTopic + " text").text;
        // One line for each entry, so an entry that is dropped or broken over two lines changes
        // the count.
        Assert.Equal(HelpLayout.Keys.Count, shown.Split('\n').Length);
        Assert.Contains("Enter: lay the picked tile", shown);
    }

    private static Image Image(Transform half, string tile, string layer) =>
        half.Find(tile)!.Find(layer)!.gameObject.GetComponent<Image>()!;

    /// <summary>
    /// Where a palette names a colour twice, the last entry counts; a name that is missing throws.
    /// </summary>
    private static Color Expected(ConfigMgr config, ConfigMgr.ColorNames name) =>
        config.CurrentColorPallet.Last(e => e.ColorName == name).Color;
}
