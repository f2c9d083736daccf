/*
 * Checks the generated tile deck, its copies and its artwork against a booted game. Each test
 * boots a host of its own, so decks, palettes and sensor boxes can be altered without reaching
 * another test. The tests then read the deck the game built, ask its generator for copies, or add
 * a second generator that has produced nothing yet. Tiles are mostly found by index, so the tests
 * depend on one generation order: template first, then background colour, then foreground colour
 * counted onward from the background.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Physics;
using Tessera.Game.Core;
using Tessera.Game.Tests.Hosting;
using Names = Tessera.Game.Core.ConfigMgr.ColorNames;

namespace Tessera.Game.Tests.Core;

/// <summary>
/// The fixed numbers below come from eight colours and four templates: each background takes the 7
/// other colours, giving 8 * 7 = 56 tiles per template and 4 * 56 = 224 in all. Two tiles per
/// template are black and white, so 8 are wild and 216 are coloured. Adding a colour or a template
/// changes every one of these counts and the literal IDs.
/// </summary>
public class DeckTests
{
    /// <summary>
    /// Remainder that is never negative for a positive n. C#'s % keeps the sign of the dividend, so
    /// -2 % 8 is -2; adding 8 and reducing again gives 6.
    /// </summary>
    private static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>
    /// Adds a second generator beside the one the game scene already uses. Its deck starts empty,
    /// which lets a test generate from a changed palette, or see what happens when no deck exists,
    /// without going through the game's own generator.
    /// </summary>
    private static TileGenerator FreshGenerator(GameHost host)
    {
        host.World.MakeCurrent();
        var generator = new GameObject(host.World, "test generator").AddComponent<TileGenerator>();
        // Config is assigned by hand because the generator is created here rather than wired up
        // with the scene; it gets the host's ConfigMgr, so palette changes made there reach it.
        generator.Config = host.Get<ConfigMgr>();
        return generator;
    }

    /// <summary>
    /// Walks the deck with the same nested loops the generation order implies and compares each
    /// tile with the template and colour pair expected at that position.
    /// </summary>
    [Fact]
    public void DeckHoldsEveryOrderedPairOfDifferentColoursPerTemplateInGenerationOrder()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<ConfigMgr>();
        var parent = host.Game!.OriginalTileDeck!;
        Assert.Equal("AllTilesBoardParent", parent.name);
        Assert.Equal(new Vector3(250, 250, 250), parent.transform.position);

        var palette = config.DefaultColorPallet;
        // The palette must list the first eight colour names in enum order, since the expected IDs
        // and the literal colours in other tests are derived from palette positions.
        Assert.Equal(Enum.GetValues<Names>().Take(8), palette.Select(p => p.ColorName));
        int n = palette.Count;
        var tiles = BoardFixture.Deck(host);
        Assert.Equal(224, tiles.Count);

        int id = 0;
        for (int t = 0; t < config.TileTypePrefabs.Count; t++)
        {
            var element = config.TileTypePrefabs[t].GetComponent<ArtTile>()!.TileInfo.MyTileType;
            int k = 0;
            // The foreground starts one place after the background and wraps round, so a colour is
            // never paired with itself. For i = 6 the steps 1 to 7 give j = 7, 0, 1, 2, 3, 4, 5.
            for (int i = 0; i < n; i++)
            for (int step = 1; step < n; step++, k++, id++)
            {
                int j = (i + step) % n;
                var tile = tiles[id];
                var info = tile.TileInfo;
                Assert.Equal(id, info.TileID);
                // The same ID computed directly from the pair, independent of the running counter:
                // 56 per template, 7 per background, plus how far the foreground lies beyond the
                // next colour. With t = 1, i = 2, j = 1 this is 56 + 14 + 6 = 76.
                Assert.Equal(t * 56 + i * 7 + Mod(j - i - 1, 8), info.TileID);
                Assert.Equal(element, info.MyTileType);
                Assert.Equal((palette[i].ColorName, palette[i].Color), (info.Background.ColorName, info.Background.Color));
                Assert.Equal((palette[j].ColorName, palette[j].Color), (info.Foreground.ColorName, info.Foreground.Color));
                // Each template fills one row, 6 units above the previous one. Columns start at 6
                // rather than 0, because k + 1 is used, so no tile sits on the parent's own
                // position.
                Assert.Equal(parent.transform.position + new Vector3(6 * (k + 1), 6 * t, 0), tile.transform.position);
                Assert.True(tile.gameObject.activeInHierarchy);
                Assert.False(tile.IsArtTilePlacedOnBoard);

                // The sprites are tinted, and every sensor carries the colour of the layer it belongs to.
                Assert.Equal(palette[i].Color, tile.__backgroundSpriteRenderer!.color);
                Assert.Equal(palette[j].Color, tile.__foregroundSpriteRenderer!.color);
                Assert.Equal(12, tile.__myTileEdgeColorMatchCheckers.Length);
                foreach (var sensor in tile.__myTileEdgeColorMatchCheckers)
                {
                    // A sensor's parent object is the sprite layer it sits on, which decides
                    // whether it must carry the foreground or the background colour.
                    var layer = sensor.transform.parent!.gameObject;
                    Assert.Same(tile, sensor.ThisArtTileScript);
                    Assert.Equal(layer == tile.__foregroundSpriteRenderer.gameObject ? palette[j].Color : palette[i].Color, sensor.EdgeColor);
                    Assert.True(sensor.IsLegalToPlace);
                    Assert.Null(sensor.OtherTileEdgeColorMatchChecker);
                    Assert.False(BoardFixture.IsLit(sensor));
                }
            }
        }
        // Confirms that the loops visited the whole deck; with fewer templates they would end
        // early and leave tiles unchecked.
        Assert.Equal(224, id);
        // A worked case with wrap-around: background 1 and foreground 0 in the first template give
        // 0 * 56 + 1 * 7 + 6 = 13. Single also fails if the pair occurs twice.
        Assert.Equal(13, tiles.Single(x => x.TileInfo.MyTileType == config.TileTypePrefabs[0].GetComponent<ArtTile>()!.TileInfo.MyTileType
                                           && x.TileInfo.Background.ColorName == palette[1].ColorName
                                           && x.TileInfo.Foreground.ColorName == palette[0].ColorName).TileInfo.TileID);
    }

    /// <summary>
    /// Black and White are palette entries 6 and 7. Black on White's neighbour position gives 6 * 7
    /// + 0 = 42, the reverse gives 7 * 7 + 6 = 55, and each further template adds 56.
    /// </summary>
    [Fact]
    public void EachTemplateYieldsTwoWildTilesBlackOnWhiteAndWhiteOnBlack()
    {
        using var host = GameHost.BootToGame();
        var tiles = BoardFixture.Deck(host);
        var wild = tiles.Where(t => t.TileInfo.isBalckAndWhite).ToList();
        Assert.Equal(new[] { 42, 55, 98, 111, 154, 167, 210, 223 }, wild.Select(t => t.TileInfo.TileID));
        // Within each template the black background comes first, so even positions in the filtered
        // list are black under white and odd ones white under black.
        Assert.All(wild.Where((_, k) => k % 2 == 0), t => Assert.Equal((Names.Black, Names.White), (t.TileInfo.Background.ColorName, t.TileInfo.Foreground.ColorName)));
        Assert.All(wild.Where((_, k) => k % 2 == 1), t => Assert.Equal((Names.White, Names.Black), (t.TileInfo.Background.ColorName, t.TileInfo.Foreground.ColorName)));

        // Tiles with only one of the two are ordinary tiles.
        Assert.False(tiles.Single(t => t.TileInfo.TileID == 41).TileInfo.isBalckAndWhite);

        var generator = host.World.FindFirst<TileGenerator>()!;
        // Compares object identity and order, so both the generator and the game must hand out the
        // deck's own tiles rather than copies.
        Assert.Equal(wild.Select(t => t.gameObject), generator.GetBlackAndWhiteTiles());
        Assert.Equal(wild.Select(t => t.gameObject), host.Game!.GetAllBlackAndWhiteTiles());
        Assert.Equal(tiles.Select(t => t.gameObject), host.Game.GetAllTiles());
    }

    /// <summary>
    /// A palette of n colours yields n * (n - 1) ordered pairs per template, so one colour gives no
    /// tiles and three give 6. The wild count is 2 only when both Black and White are present.
    /// </summary>
    [Theory]
    [InlineData(new[] { Names.Red }, 0, 0)]
    [InlineData(new[] { Names.Red, Names.Orange }, 2, 0)]
    [InlineData(new[] { Names.Black, Names.White }, 2, 2)]
    [InlineData(new[] { Names.Blue, Names.Black, Names.White }, 6, 2)]
    public void SmallPalettesGiveEveryOrderedPairOnce(Names[] names, int perTemplate, int wildPerTemplate)
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<ConfigMgr>();
        var full = config.DefaultColorPallet;
        config.DefaultColorPallet = names.Select(name => full.First(e => e.ColorName == name)).ToList();
        var generator = FreshGenerator(host);

        var deck = generator.GetTileDeck(fromPrefabs: true);
        // The deck is already built, so the full palette can go back before the assertions run.
        config.DefaultColorPallet = full;

        Assert.Equal(4 * perTemplate, deck.Count);
        Assert.Equal(Enumerable.Range(0, deck.Count), deck.Select(t => t.GetComponent<ArtTile>()!.TileInfo.TileID));
        Assert.Equal(4 * wildPerTemplate, generator.GetBlackAndWhiteTiles().Count);
        var pairs = deck.Select(t => t.GetComponent<ArtTile>()!.TileInfo).Select(i => (i.MyTileType, i.Background.ColorName, i.Foreground.ColorName)).ToList();
        // No duplicates, together with the expected count and the check below that no pair repeats
        // a colour, means every possible pair is present.
        Assert.Equal(pairs.Count, pairs.Distinct().Count());
        Assert.All(pairs, p => Assert.NotEqual(p.Item2, p.Item3));
    }

    [Fact]
    public void CopyingBeforeAnyDeckExistsLogsAnErrorAndAnswersNothing()
    {
        using var host = GameHost.BootToGame();
        var generator = FreshGenerator(host);
        Assert.Null(generator.GetATileDeckClone());
        Assert.Empty(generator.GetAllCloneTiles());
        // One error from each of the two calls above.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == "No Tile deck exists, create one and then call this function"));
    }

    /// <summary>
    /// Covers both ways of copying the deck: a list of tiles under a new parent, and a single
    /// parent object whose children are the tiles.
    /// </summary>
    [Fact]
    public void DeckCopiesHoldEveryTileWithARecordOfTheirOwn()
    {
        using var host = GameHost.BootToGame();
        var generator = host.World.FindFirst<TileGenerator>()!;
        var deck = BoardFixture.Deck(host);

        var all = generator.GetAllCloneTiles();
        var allParent = all[0].transform.parent!.gameObject;
        Assert.Equal("A Clone of complete Tile deck", allParent.name);
        Assert.Equal(new Vector3(500, 500, 500), allParent.transform.position);
        Assert.Equal(224, all.Count);

        var copy = generator.GetATileDeckClone()!;
        Assert.Equal("CloneOfAllTilesDeck", copy.name);
        Assert.Equal(new Vector3(250, 250, 250), copy.transform.position);
        Assert.Equal(224, copy.transform.childCount);

        foreach (var tiles in new[] { all, copy.transform.children.Select(c => c.gameObject).ToList() })
        for (int k = 0; k < deck.Count; k++)
        {
            var art = tiles[k].GetComponent<ArtTile>()!;
            Assert.Equal(deck[k].TileInfo.ToString(), art.TileInfo.ToString());
            // Equal text but a different object: the copy needs its own record, or an edit to one
            // tile would show up in the other.
            Assert.NotSame(deck[k].TileInfo, art.TileInfo);
            // The copy's sensors are its own, pointing at the copy.
            Assert.All(art.__myTileEdgeColorMatchCheckers, s => Assert.Same(art, s.ThisArtTileScript));
        }

        // Changing a copy's record leaves the original alone.
        var first = all[0].GetComponent<ArtTile>()!;
        // Tile 0 is Red with an Orange foreground, the first two palette colours. The ID, both
        // record colours and the foreground sprite's tint are then read back from the original.
        first.TileInfo.TileID = -1;
        first.ChangeColors(Tessera.Engine.Mathematics.Color.Black, Tessera.Engine.Mathematics.Color.Black);
        Assert.Equal(0, deck[0].TileInfo.TileID);
        Assert.Equal(BoardFixture.PaletteColor(host, Names.Red), deck[0].TileInfo.Background.Color);
        Assert.Equal(BoardFixture.PaletteColor(host, Names.Orange), deck[0].TileInfo.Foreground.Color);
        Assert.Equal(BoardFixture.PaletteColor(host, Names.Orange), deck[0].__foregroundSpriteRenderer!.color);
    }

    /// <summary>
    /// The clone deck leaves out the wild tiles but otherwise keeps the deck's order, so clone k is
    /// compared with the k-th coloured tile.
    /// </summary>
    [Fact]
    public void GameSceneCloneDeckHoldsEveryColouredTileOnOneSpotReadyForContacts()
    {
        using var host = GameHost.BootToGame();
        var cloneDeck = host.Game!.BiasedTileDeckClone!;
        var deck = BoardFixture.Deck(host).Where(t => !t.TileInfo.isBalckAndWhite).ToList();
        var clones = cloneDeck.transform.children.Select(c => c.gameObject.GetComponent<ArtTile>()!).ToList();

        Assert.Equal(216, clones.Count);
        for (int k = 0; k < deck.Count; k++)
        {
            var clone = clones[k];
            Assert.Equal(deck[k].TileInfo.ToString(), clone.TileInfo.ToString());
            Assert.Equal(deck[k].TileInfo.Background, clone.TileInfo.Background);
            Assert.Equal(deck[k].TileInfo.Foreground, clone.TileInfo.Foreground);
            Assert.NotSame(deck[k].TileInfo, clone.TileInfo);
            Assert.True(clone.IsThisPartOfBaisedTileFinder);
            Assert.True(clone.IsArtTilePlacedOnBoard);
            Assert.True(clone.gameObject.activeInHierarchy);
            Assert.Equal(cloneDeck.transform.position, clone.transform.position);
            // All the clones share one position, so their boxes overlap; the layer checked here
            // goes with the requirement below that no current physics pair involves a clone's box.
            Assert.All(clone.GetComponentsInChildren<BoxTrigger2D>(), b => Assert.Equal(TilePhysicsLayers.BiasedFinder, b.gameObject.layer));
        }

        // The stacked copies never pair with each other.
        var cloneBoxes = clones.SelectMany(c => c.GetComponentsInChildren<BoxTrigger2D>()).ToHashSet();
        Assert.DoesNotContain(host.World.Physics.CurrentPairs, p => cloneBoxes.Contains(p.first) || cloneBoxes.Contains(p.second));

        // Replacing the background in a clone's record must not reach the deck tile it was copied
        // from.
        clones[0].TileInfo.Background = new ColorAndName(Tessera.Engine.Mathematics.Color.Black, Names.Black);
        Assert.Equal(Names.Red, deck[0].TileInfo.Background.ColorName);
    }

    /// <summary>
    /// With fromPrefabs false the tiles are plain objects with two sprite children, carrying
    /// neither an ArtTile nor trigger boxes, so they are identified by position in the list alone.
    /// </summary>
    [Fact]
    public void ArtworkOnlyDeckHasBareTintedTilesWithOutlinesInElementOrder()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<ConfigMgr>();
        var palette = config.DefaultColorPallet;
        var tiles = FreshGenerator(host).GetTileDeck(fromPrefabs: false);
        Assert.Equal(224, tiles.Count);

        var elements = new[]
        {
            (TileData.TileTypes.Air, config.AirForegroundSprite), (TileData.TileTypes.Earth, config.EarthForegroundSprite),
            (TileData.TileTypes.Fire, config.FireForegroundSprite), (TileData.TileTypes.Water, config.WaterForegroundSprite),
        };
        int k = 0;
        foreach (var (type, foregroundSprite) in elements)
        for (int i = 0; i < 8; i++)
        for (int step = 1; step < 8; step++, k++)
        {
            var tile = tiles[k];
            Assert.Equal("Tile", tile.name);
            Assert.Null(tile.GetComponentInChildren<ArtTile>(includeInactive: true));
            Assert.Empty(tile.GetComponentsInChildren<BoxTrigger2D>(includeInactive: true));
            Assert.Equal(new[] { "Background", "Foreground" }, tile.transform.children.Select(c => c.gameObject.name));

            var background = tile.transform.GetChild(0).gameObject;
            var foreground = tile.transform.GetChild(1).gameObject;
            // The background sprite is the same for all four elements; only the foreground sprite
            // varies with the type.
            Assert.Same(config.AirBackgroundSprite, background.GetComponent<SpriteRenderer>()!.sprite);
            Assert.Same(foregroundSprite, foreground.GetComponent<SpriteRenderer>()!.sprite);
            Assert.Equal(palette[i].Color, background.GetComponent<SpriteRenderer>()!.color);
            Assert.Equal(palette[(i + step) % 8].Color, foreground.GetComponent<SpriteRenderer>()!.color);
            Assert.Equal(TileArtwork.BackgroundOutline(), Assert.Single(background.GetComponent<TileOutline>()!.Polygons));
            var outline = foreground.GetComponent<TileOutline>()!.Polygons;
            var expected = TileArtwork.Outline(type);
            Assert.Equal(expected.Count, outline.Count);
            for (int p = 0; p < expected.Count; p++) Assert.Equal(expected[p], outline[p]);
        }
    }

    /// <summary>
    /// Two hosts live at once here, so their textures can be compared within one process.
    /// </summary>
    [Fact]
    public void EachWorldShowsTheTilePicturesPaintedOncePerProcessAndNoWorldCanPaintOverThem()
    {
        using var first = GameHost.BootToGame();
        using var second = GameHost.BootToGame();
        foreach (var type in new[] { TileData.TileTypes.Air, TileData.TileTypes.Earth, TileData.TileTypes.Fire, TileData.TileTypes.Water })
        {
            var mine = TileArtwork.Foreground(first.World, type).texture;
            var theirs = TileArtwork.Foreground(second.World, type).texture;
            // Textures of their own (each world uploads and releases its own), over the same pixels.
            Assert.NotSame(mine, theirs);
            // The pixel array itself is shared, not just equal, which is why a write through
            // either texture has to be refused.
            Assert.Same(mine.pixels, theirs.pixels);
            // Finding both 255 and 0 among the bytes rules out a picture filled with a single
            // value.
            Assert.Contains(mine.pixels, b => b == 255);
            Assert.Contains(mine.pixels, b => b == 0);

            var before = theirs.GetPixel(0, 0);
            Assert.Throws<InvalidOperationException>(() => mine.SetPixel(0, 0, new Tessera.Engine.Mathematics.Color(0.5f, 0.25f, 0.125f, 1f)));
            Assert.Equal(before, theirs.GetPixel(0, 0));
        }
    }

    /// <summary>
    /// Building an artwork-only deck must not replace the generator's stored deck, because clone
    /// decks are still made from it afterwards.
    /// </summary>
    [Fact]
    public void AnArtworkOnlyDeckLeavesTheGameDeckInPlace()
    {
        using var host = GameHost.BootToGame();
        var generator = host.World.FindFirst<TileGenerator>()!;
        // ToList takes a snapshot; holding the live collection instead could compare it with
        // itself and pass whatever happened.
        var deck = generator.TileDeck.ToList();
        generator.GetTileDeck(fromPrefabs: false);
        Assert.Equal(deck, generator.TileDeck);
        var clones = generator.BuildBiasedTileDeckClone("second clone deck", Vector3.Zero);
        Assert.Equal(216, clones.transform.childCount);
    }

    /// <summary>
    /// Reshapes one Fire tile's boxes, runs the script over a deck copy, and expects the Fire tiles
    /// there to match the reference while another element's tile keeps its shapes.
    /// </summary>
    [Fact]
    public void FireTilesTakeTheReferenceTilesSensorShapesIndexByIndex()
    {
        using var host = GameHost.BootToGame();
        var generator = host.World.FindFirst<TileGenerator>()!;
        // The deck to modify and the reference tile come from separate copies, so the reference is
        // not among the tiles being rewritten and the game's deck is not edited.
        var deckCopy = generator.GetATileDeckClone()!;
        var reference = generator.GetAllCloneTiles().First(t => t.GetComponent<ArtTile>()!.TileInfo.MyTileType == TileData.TileTypes.Fire);
        var referenceBoxes = reference.GetComponentsInChildren<BoxTrigger2D>();
        for (int i = 0; i < referenceBoxes.Count; i++)
        {
            // Every index gets its own shift and width, so boxes copied in the wrong order would
            // show. Index 0 moves by 0.001 and becomes 0.01 wide, index 2 moves by 0.003 and
            // becomes 0.03 wide.
            referenceBoxes[i].offset += new Vector2(0.001f * (i + 1), 0);
            referenceBoxes[i].size = new Vector2(0.01f * (i + 1), 0.02f);
        }
        var untouched = BoardFixture.Deck(host).First(t => t.TileInfo.MyTileType != TileData.TileTypes.Fire);
        // The shapes are stored as values before the script runs, giving a baseline for the
        // matching tile in the copy.
        var untouchedShapes = untouched.GetComponentsInChildren<BoxTrigger2D>().Select(b => (b.offset, b.size)).ToList();

        var script = new GameObject(host.World, "PrefabsModifyingScript").AddComponent<PrefabsModifyingScript>();
        script.OriginalTileDeckPrfab = deckCopy;
        script.FireTileBG = reference.transform.GetChild(0).gameObject;
        script.FireTileFG = reference.transform.GetChild(1).gameObject;
        // The script's fields must be set before this frame, as its work happens while the frame
        // runs.
        host.Frame();

        var fireTiles = deckCopy.transform.children.Where(c => c.gameObject.GetComponent<ArtTile>()!.TileInfo.MyTileType == TileData.TileTypes.Fire).ToList();
        Assert.Equal(56, fireTiles.Count);
        Assert.Equal(56, script.AllBackgrounds.Count);
        foreach (var tile in fireTiles)
        for (int layer = 0; layer < 2; layer++)
        {
            var boxes = tile.GetChild(layer).gameObject.GetComponentsInChildren<BoxTrigger2D>();
            var wanted = reference.transform.GetChild(layer).gameObject.GetComponentsInChildren<BoxTrigger2D>();
            // Compares the boxes in sequence within each layer, so both their number and their
            // order must agree with the reference.
            Assert.Equal(wanted.Select(b => (b.offset, b.size)), boxes.Select(b => (b.offset, b.size)));
        }
        // The baseline came from the game's deck, so its counterpart in the modified copy is
        // looked up by TileID.
        var other = deckCopy.transform.children.Select(c => c.gameObject.GetComponent<ArtTile>()!).First(t => t.TileInfo.TileID == untouched.TileInfo.TileID);
        Assert.Equal(untouchedShapes, other.GetComponentsInChildren<BoxTrigger2D>().Select(b => (b.offset, b.size)));
    }
}
