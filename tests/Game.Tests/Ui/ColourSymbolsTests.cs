using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Tests.Palettes;
using Tessera.Game.Ui;
using Names = Tessera.Game.Core.ConfigMgr.ColorNames;
using Types = Tessera.Game.Core.TileData.TileTypes;

namespace Tessera.Game.Tests.Ui;

/// <summary>
/// The colour symbols: eight shapes unlike one another as drawn on the smallest cells, each on its own colour's
/// area of every tile on the board and of every tile button, following the colour's name under any palette.
/// </summary>
public class ColourSymbolsTests
{
    /// <summary>The largest board a level may have, in the smallest window: the smallest cells the game draws.</summary>
    private static GameHost SmallestCells()
    {
        var host = GameHost.BootToGameOnBoard(12, 12);
        host.World.Screen.Resize(800, 560);
        host.Frames(3);
        return host;
    }

    /// <summary>Every tile of the deck but the wild ones' repeats, laid on the board's cells in turn, turned this way and that.</summary>
    private static List<ArtTile> FillBoard(GameHost host)
    {
        BoardFixture.ClearBoardDirectly(host);
        var deck = BoardFixture.Deck(host);
        var laid = new List<ArtTile>();
        int k = 0;
        foreach (var cell in host.Get<GameBoardMgr>().GameBoardTilesMatrix)
        {
            laid.Add(BoardFixture.PutTileDirectly(host, deck[k * 37 % deck.Count], cell, quarterTurns: k % 4));
            k++;
        }
        return laid;
    }

    /// <summary>The symbols drawn on the board (not those of the hand's buttons beside it).</summary>
    private static IEnumerable<DrawCommand> Symbols(GameHost host)
    {
        var cells = host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>().Select(c => c.GetComponent<RectTransform>()!.screenRect).ToList();
        return host.Draw().Commands.Where(c => c.Kind == DrawCommandKind.TexturedQuad && c.Texture?.name.Contains(" symbol ") == true
                                               && cells.Any(r => r.Contains(c.Destination.center)));
    }

    private static bool LightInkDrawn(DrawCommand c) => c.Texture!.name.EndsWith(" light", StringComparison.Ordinal);

    private static ColourSymbols.Shape ShapeDrawn(DrawCommand c) => Enum.Parse<ColourSymbols.Shape>(c.Texture!.name.Split(' ')[0]);

    [Fact]
    public void EveryTileOnTheSmallestCellsShowsTheSymbolsOfItsTwoColoursEachOnItsOwnArea()
    {
        using var host = SmallestCells();
        var tiles = FillBoard(host);
        host.Frame();
        Assert.Empty(Symbols(host));

        PlaySettings.Of(host.World).ColourSymbols = true;
        host.Frame();
        var symbols = Symbols(host).ToList();
        Assert.Equal(2 * tiles.Count, symbols.Count);
        float cell = host.Get<GameBoardMgr>().GameBoardTilesMatrix[0, 0].GetComponent<RectTransform>()!.screenRect.width;
        Assert.InRange(cell, 30f, 40f);

        var problems = new List<string>();
        foreach (var tile in tiles)
        {
            var area = tile.itsGameBoardTileScript!.GetComponent<RectTransform>()!.screenRect;
            var own = symbols.Where(s => area.Contains(s.Destination.center)).ToList();
            var info = tile.TileInfo;
            string name = $"{info.MyTileType} {info.Background.ColorName}/{info.Foreground.ColorName} at [{tile.itsGameBoardTileScript.Row},{tile.itsGameBoardTileScript.Column}]";
            if (own.Count != 2) { problems.Add($"{name} shows {own.Count} symbols"); continue; }
            // The tile's foreground shape as drawn: its outline turned with the tile, in screen pixels.
            int turns = ((int)MathF.Round(-tile.transform.localRotation / 90f) % 4 + 4) % 4;
            var outline = TileArtwork.Outline(info.MyTileType).Select(poly => poly.Select(p => ToScreen(p, turns, area)).ToArray()).ToList();
            bool InShape(Vector2 p) => outline.Any(poly => Inside(poly, p));
            foreach (var (colour, foreground) in new[] { (info.Background, false), (info.Foreground, true) })
            {
                var drawn = own.Where(s => ShapeDrawn(s) == ColourSymbols.ShapeOf(colour.ColorName)).ToList();
                if (drawn.Count != 1) { problems.Add($"{name}: no {ColourSymbols.ShapeOf(colour.ColorName)} for {colour.ColorName}"); continue; }
                var s = drawn[0];
                if (s.Destination.width < ColourSymbols.LeastPixels - 0.5f) problems.Add($"{name}: the {colour.ColorName} symbol is {s.Destination.width:F1} pixels wide");
                if (s.Texture!.width < s.Destination.width - 0.01f) problems.Add($"{name}: a {s.Texture.width}-pixel picture stretched to {s.Destination.width:F1}");
                if (s.Rotation != 0f) problems.Add($"{name}: the {colour.ColorName} symbol is turned {s.Rotation}°");
                if (s.Color != Color.White || LightInkDrawn(s) != ColourSymbols.LightInkOn(colour.Color))
                    problems.Add($"{name}: the {colour.ColorName} symbol is drawn from {s.Texture.name} tinted {s.Color}");
                // The symbol's centre and its inner ring of points lie on its own colour's area.
                var c = s.Destination.center;
                float r = s.Destination.width * 0.3f;
                foreach (var p in new[] { c, c + new Vector2(r, 0), c - new Vector2(r, 0), c + new Vector2(0, r), c - new Vector2(0, r) })
                    if (InShape(p) != foreground) problems.Add($"{name}: the {colour.ColorName} symbol reaches off its area at {p}");
            }
        }
        Assert.True(problems.Count == 0, $"{problems.Count} problems: " + string.Join("; ", problems.Take(10)));
    }

    // A point of the unturned tile (a side of 1 centred on the origin, y upward), turned clockwise, on the cell's square.
    private static Vector2 ToScreen(Vector2 p, int turns, Rect cell)
    {
        for (int i = 0; i < turns; i++) p = new Vector2(p.Y, -p.X);
        return new Vector2(cell.center.X + p.X * cell.width, cell.center.Y - p.Y * cell.height);
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Each symbol as the player sees it on the smallest cells, in light ink on a dark colour and in dark ink on a
    /// light one, differs from every other in a good share of its pixels, however the two are lined up.
    /// </summary>
    [Fact]
    public void EverySymbolIsUnlikeEveryOtherAsDrawnOnTheSmallestCells()
    {
        using var host = SmallestCells();
        FillBoard(host);
        PlaySettings.Of(host.World).ColourSymbols = true;
        host.Frame();
        var drawn = Symbols(host).First();
        int pixels = (int)MathF.Round(drawn.Destination.width);
        int side = drawn.Texture!.width;
        var shapes = Enum.GetValues<ColourSymbols.Shape>();
        Assert.Equal(8, ColourSymbols.Named.Select(ColourSymbols.ShapeOf).Distinct().Count());

        var problems = new List<string>();
        foreach (var (lightInk, area) in new[] { (true, new Color(0.35f, 0.3f, 0.3f)), (false, new Color(0.85f, 0.8f, 0.6f)) })
        {
            var seen = shapes.ToDictionary(s => s, s => AsSeen(ColourSymbols.Painted(s, side, lightInk), pixels, area, lightInk));
            for (int i = 0; i < shapes.Length; i++)
            for (int j = i + 1; j < shapes.Length; j++)
            {
                int least = LeastDifference(seen[shapes[i]], seen[shapes[j]], pixels);
                int ink = Math.Max(seen[shapes[i]].Cast<bool>().Count(b => b), seen[shapes[j]].Cast<bool>().Count(b => b));
                if (least < ink / 4) problems.Add($"{shapes[i]} and {shapes[j]} ({(lightInk ? "light" : "dark")} ink) differ in {least} of {ink} pixels");
            }
        }
        Assert.True(problems.Count == 0, $"at {pixels} pixels: " + string.Join("; ", problems));
    }

    // The picture drawn at a size over a colour as the window samples it (bilinear, at pixel centres), and where
    // the eye finds its ink: nearer the ink than the colour around and than the rim.
    private static bool[,] AsSeen(Texture picture, int pixels, Color area, bool lightInk)
    {
        var (ink, rim) = lightInk ? (ColourSymbols.LightInk, ColourSymbols.DarkInk) : (ColourSymbols.DarkInk, ColourSymbols.LightInk);
        static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
        var seen = new bool[pixels, pixels];
        for (int y = 0; y < pixels; y++)
        for (int x = 0; x < pixels; x++)
        {
            float u = (x + 0.5f) / pixels * picture.width - 0.5f, v = (y + 0.5f) / pixels * picture.height - 0.5f;
            var c = Bilinear(picture, u, v);
            var shown = Color.Lerp(area, c.WithAlpha(1f), c.a);
            seen[x, y] = Distance(shown, ink) < Distance(shown, area) && Distance(shown, ink) < Distance(shown, rim);
        }
        return seen;
    }

    private static Color Bilinear(Texture t, float u, float v)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        Color At(int x, int y) => t.GetPixel(Math.Clamp(x, 0, t.width - 1), Math.Clamp(y, 0, t.height - 1));
        var top = Color.Lerp(At(x0, y0), At(x0 + 1, y0), fx);
        var bottom = Color.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), fx);
        return Color.Lerp(top, bottom, fy);
    }

    // The fewest pixels that differ with one shifted against the other by up to a pixel either way.
    private static int LeastDifference(bool[,] a, bool[,] b, int n)
    {
        int least = int.MaxValue;
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int differ = 0;
            for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int bx = x + dx, by = y + dy;
                bool other = bx >= 0 && by >= 0 && bx < n && by < n && b[bx, by];
                if (a[x, y] != other) differ++;
            }
            least = Math.Min(least, differ);
        }
        return least;
    }

    [Fact]
    public void SymbolsFollowTheColourNameUnderAnotherPalette()
    {
        using var host = GameHost.BootToGame();
        PlaySettings.Of(host.World).ColourSymbols = true;
        var start = new Player(host).StartCell.TileOnThisBoardTile!;
        host.Frame();
        var before = Symbols(host).Select(ShapeDrawn).Order().ToList();

        var info = host.Get<ConfigMgr>().PremadeColorPalletsList.First();
        host.Get<CoinMgr>().CreditCoin(info.Price);
        PaletteFixture.Click(host, PaletteFixture.Row(host, info.PalletName));
        host.Frames(2);
        Assert.True(PaletteFixture.SameColours(PaletteFixture.Current(host), info.ColorPallet), "the palette was not applied");

        var after = Symbols(host).ToList();
        Assert.Equal(before, after.Select(ShapeDrawn).Order().ToList());
        foreach (var (colour, shape) in new[] { (start.TileInfo.Background, ColourSymbols.ShapeOf(start.TileInfo.Background.ColorName)),
                                                (start.TileInfo.Foreground, ColourSymbols.ShapeOf(start.TileInfo.Foreground.ColorName)) })
        {
            var newColour = info.ColorPallet.Last(e => e.ColorName == colour.ColorName).Color;
            Assert.Contains(after, s => ShapeDrawn(s) == shape && LightInkDrawn(s) == ColourSymbols.LightInkOn(newColour));
        }
    }

    /// <summary>A picture kept in the gallery is the board as drawn: with its symbols while the setting is on, without them otherwise.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APictureKeptInTheGalleryCarriesTheSymbolsOnlyWhileTheSettingIsOn(bool on)
    {
        using var host = GameHost.BootToGameOnBoard(2, 2);
        PlaySettings.Of(host.World).ColourSymbols = on;
        var player = new Player(host);
        foreach (var cell in player.CellsOutwardFromTheStart().ToList()) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        host.Get<GameModeConfig>().HasRated = true;
        var prompt = host.Game!.__canvasSaveToGallery!;
        host.StepUntil(() => prompt.activeSelf, maxFrames: 60 * 20);
        host.Tap(prompt.GetComponentsInChildren<Button>().Single(b => b.name == "SaveButton"));
        host.Frame();
        var kept = host.Capture.LastDrawn!.Commands.Count(c => c.Kind == DrawCommandKind.TexturedQuad && c.Texture?.name.Contains(" symbol ") == true);
        Assert.Equal(on ? 2 * 4 : 0, kept);
    }

    /// <summary>The hand, the tile picker and the all-tiles list show both symbols of every tile while the setting is on.</summary>
    [Fact]
    public void EveryTileButtonShowsItsSymbolsWhileTheSettingIsOn()
    {
        using var host = GameHost.BootToGame();
        var menus = host.Get<MenuMgr>();
        var settings = PlaySettings.Of(host.World);
        var hand = host.Get<AvailableTilesMgr>().HandButtons.Where(b => b.gameObject.activeInHierarchy).Select(b => b.GetComponent<TileButtonSymbols>()!).ToList();
        Assert.NotEmpty(hand);
        Assert.All(hand, b => Assert.False(b.IsShowing));

        settings.ColourSymbols = true;
        host.Frame();
        Check(hand, "hand");
        menus.ShowTilePickerCanvas();
        host.Frame();
        Check(menus.TilePickerCanvas!.GetComponentsInChildren<TileButtonSymbols>().Where(b => b.gameObject.activeInHierarchy).ToList(), "picker");
        menus.ShowAllTilesUIPanel();
        host.Frame();
        var all = menus.AllTileUIContent!.GetComponentsInChildren<TileButtonSymbols>().Where(b => b.gameObject.activeInHierarchy).ToList();
        Assert.Equal(224, all.Count);
        Check(all, "all tiles");

        settings.ColourSymbols = false;
        host.Frame();
        Assert.All(all, b => Assert.False(b.BackgroundSymbol!.gameObject.activeSelf));
    }

    private static void Check(List<TileButtonSymbols> buttons, string where)
    {
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var info = button.GetComponent<TileUI>()!.TileInfo!;
            Assert.True(button.IsShowing, $"a {where} button shows no symbols");
            Assert.Equal($"{info.Background.ColorName} symbol", button.BackgroundSymbol!.sprite!.name);
            Assert.Equal($"{info.Foreground.ColorName} symbol", button.ForegroundSymbol!.sprite!.name);
            Assert.True(button.ForegroundSymbol.rectTransform.screenRect.width >= ColourSymbols.LeastPixels - 0.5f, $"a {where} symbol is {button.ForegroundSymbol.rectTransform.screenRect.width} pixels wide");
        }
    }

    /// <summary>A hand tile turned shows its symbols where its turned colours lie, as the board will.</summary>
    [Fact]
    public void AHandTilesSymbolsTurnWithItsPicture()
    {
        using var host = GameHost.BootToGame();
        PlaySettings.Of(host.World).ColourSymbols = true;
        var player = new Player(host);
        var button = host.Get<AvailableTilesMgr>().CurrentlyAvailableNonBWTilesUI.First(b => b.TileInfo!.MyTileType is Types.Earth or Types.Air or Types.Fire or Types.Water);
        var symbols = button.GetComponent<TileButtonSymbols>()!;
        foreach (int turns in new[] { 0, 1, 2, 3 })
        {
            player.TurnTo(button, turns);
            host.Frame();
            var art = symbols.ForegroundSymbol!.rectTransform.parentRect!.screenRect;
            var outline = TileArtwork.Outline(button.TileInfo!.MyTileType).Select(poly => poly.Select(p => ToScreen(p, turns, art)).ToArray()).ToList();
            Assert.True(outline.Any(poly => Inside(poly, symbols.ForegroundSymbol.rectTransform.screenRect.center)), $"turned {turns}: the foreground's symbol is off the foreground");
            Assert.False(outline.Any(poly => Inside(poly, symbols.BackgroundSymbol!.rectTransform.screenRect.center)), $"turned {turns}: the background's symbol is on the foreground");
        }
    }
}
