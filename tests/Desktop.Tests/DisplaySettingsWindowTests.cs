/*
 * Plays the game in a real window with simulated clicks and reads screenshots to see whether
 * colour symbols and fit hints are drawn. A test boots a PlayWindow, enters its world, brings the
 * board to the state it needs through play.Clicks or an AutoPlayer, and then looks at pixels at
 * places worked out from the tiles and cells. Those places hold only for the window size they were
 * read at, so a resize comes first, then the shot, then the positions. Sharing one xUnit
 * collection keeps these tests from running alongside others in it.
 */
using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using EngineColor = Tessera.Engine.Mathematics.Color;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The display settings in the real window: colour symbols switched on with clicks from outside and drawn on
/// the board; the symbols on a whole finished board and the fit hints, in a landscape and a portrait window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DisplaySettingsWindowTests
{
    /// <summary>
    /// Width and height of the upright window; the landscape one is 1280 x 800.
    /// </summary>
    private const int Portrait = 800, PortraitHeight = 1040;

    [SkippableFact]
    public void ColourSymbolsSwitchedOnWithClicksFromOutsideAreDrawnOnTheBoard()
    {
        using var play = PlayWindow.Boot(5, 5);
        // Disposed in reverse order, so the world is left before the window closes.
        using var _ = play.World.Enter();
        var clicks = play.Clicks;
        var menus = MenuMgr.Instance!;
        var start = play.StartCell()!.TileOnThisBoardTile!;
        // Taken while the symbols are still off, as the base for the comparison at the end.
        var before = play.Shoot();
        Assert.False(PlaySettings.Of(play.World).ColourSymbols);

        clicks.Tap(menus.GamePlayMenuScript!.MenuButton!.GetComponent<RectTransform>()!);
        // Single fails when no button or more than one has this name, so a renamed or doubled
        // button shows up here and not as a tap on the wrong place.
        clicks.Tap(menus.MainMenuPanel!.GetComponentsInChildren<Button>().Single(b => b.name == "SettingsButton").GetComponent<RectTransform>()!);
        var settings = menus.SettingsMenuScript!;
        Assert.True(menus.SettingsCanvas!.activeInHierarchy, "the settings did not open");
        TestShots.Keep(play.Shoot(), "settings-screen");
        clicks.Tap(settings.ColourSymbolsToggle!.GetComponent<RectTransform>()!);
        Assert.True(settings.ColourSymbolsToggle.isOn);
        // The settings must be closed before the second shot, since an open menu could cover the
        // tile.
        clicks.Tap(menus.SettingsCanvas.GetComponentsInChildren<Button>().Single(b => b.name == "CloseButton").GetComponent<RectTransform>()!);
        Assert.False(menus.IsAnyMenuShowing);
        // The click has to reach the stored preferences as well as the running game.
        Assert.Equal(1, play.World.Prefs.GetInt(PlaySettings.ColourSymbolsKey));

        var after = play.Shoot();
        TestShots.Keep(after, "symbols-switched-on");
        var info = start.TileInfo;
        foreach (var (colour, symbol) in SymbolsOf(start))
        {
            var ink = ColourSymbols.InkOn(colour.Color);
            int inkBefore = InkPixels(before, symbol, ink), inkAfter = InkPixels(after, symbol, ink);
            // Ink must fill over an eighth of the symbol's square and be over four times what was
            // there before, so ink-like pixels in the tile's own picture do not count as a symbol.
            // For a 40 x 40 square with 240 ink pixels after, the floor is 200 and the count
            // before must be under 60.
            Assert.True(inkBefore < inkAfter / 4 && inkAfter > symbol.width * symbol.height / 8,
                $"the {colour.ColorName} symbol of the {info.MyTileType} start tile: {inkBefore} ink pixels before, {inkAfter} after, in {symbol}");
        }
    }

    [SkippableFact]
    public void TheSymbolsOnAFinishedBoardShowOnEveryTileInBothWindowShapes()
    {
        using var play = PlayWindow.Boot(5, 5);
        using var _ = play.World.Enter();
        // Set directly, since the way through the menus has its own test.
        PlaySettings.Of(play.World).ColourSymbols = true;
        var player = new AutoPlayer(play.Clicks);
        Assert.True(player.PlayToGameOver(maxMoves: 300), $"stuck after {player.Placements} placements");
        var board = GameBoardMgr.Instance!;
        // After the animation, with the card over the hand: the finished picture as the player looks at it.
        for (int i = 0; i < 300 && !board.GameBoardPanel!.gameObject.activeSelf; i++) play.Clicks.Frames(1);
        // Some frames more after the panel turns active, for anything still moving at that moment.
        play.Clicks.Frames(20);

        foreach (var (width, height, name) in new[] { (1280, 800, "symbols-full-board-1280x800"), (Portrait, PortraitHeight, "symbols-full-board-portrait") })
        {
            play.Clicks.Resize(width, height);
            var shot = play.Shoot(framesBefore: 5);
            TestShots.Keep(shot, name);
            var missing = new List<string>();
            // A finished board has a tile on each cell, which the null-forgiving access below
            // relies on. Faults are gathered in a list so that one failure names them together.
            foreach (var cell in board.GameBoardTilesMatrix)
            {
                var tile = cell.TileOnThisBoardTile!;
                // SymbolsOf reads the camera while it is being enumerated, so the positions fit
                // the window as just resized. "is var ink" matches any count and serves only to
                // name it for the comparison and the message: in a 24 x 24 square, fewer than 72
                // pixels count as missing.
                foreach (var (colour, symbol) in SymbolsOf(tile))
                    if (InkPixels(shot, symbol, ColourSymbols.InkOn(colour.Color)) is var ink && ink < symbol.width * symbol.height / 8)
                        missing.Add($"[{cell.Row},{cell.Column}] {colour.ColorName} ({ink} ink pixels in {symbol})");
            }
            Assert.True(missing.Count == 0, $"{width} x {height}: symbols not drawn on " + string.Join(", ", missing));
        }
    }

    [SkippableFact]
    public void FitHintsShowWhereThePickedTileFitsInBothWindowShapes()
    {
        using var play = PlayWindow.Boot(7, 7);
        using var _ = play.World.Enter();
        var player = new AutoPlayer(play.Clicks);
        // Eight moves first, so the hints are judged on a partly filled board.
        for (int i = 0; i < 8; i++) Assert.True(player.PlayOneMove(), $"no move {i + 1}");
        player.Settle();
        PlaySettings.Of(play.World).ShowWhereItFits = true;
        var button = AvailableTilesMgr.Instance!.CurrentlyAvailableNonBWTilesUI[0];
        // A tap lands at the button's place on screen, so the button has to be in view before it
        // is tapped.
        HandPages.BringIntoView(play.Clicks, button);
        play.Clicks.Tap(button.GetComponent<RectTransform>()!);
        // Then the hand button's click that turns it, and a look at the board from both shapes of window.
        play.Clicks.Tap(button.GetComponent<RectTransform>()!);
        var hints = FitHints.Instance!;
        var cells = GameBoardMgr.Instance!.GameBoardTilesMatrix.Cast<GameBoardTile>().ToList();
        // Without at least one hint, the loop below would only check for absent ones and pass with
        // nothing drawn.
        Assert.Contains(cells, c => hints.HintAt(c) != FitHintMark.Kind.None);

        foreach (var (width, height, name) in new[] { (1280, 800, "fit-hints-1280x800"), (Portrait, PortraitHeight, "fit-hints-portrait") })
        {
            play.Clicks.Resize(width, height);
            // The pointer off the board: the hovered cell's preview would cover its hint.
            play.Clicks.MoveTo(new Vector2(width - 4, 4));
            var shot = play.Shoot(framesBefore: 5);
            TestShots.Keep(shot, name);
            foreach (var cell in cells)
            {
                var kind = hints.HintAt(cell);
                // Read again for each window shape, as the resize moves the cells.
                var r = cell.GetComponent<RectTransform>()!.screenRect;
                // The hint's frame runs along the inside of the cell's edge, fainter where the tile fits once turned.
                var frame = EngineColor.Lerp(Tessera.Game.Scenes.Theme.CellFace, Tessera.Game.Scenes.Theme.FitHint,
                    kind == FitHintMark.Kind.FitsOnceTurned ? Tessera.Game.Scenes.Theme.FitHintOnceTurned : 1f);
                // Samples the middle stretch of two sides, 7% in from the edge. The probes are
                // counted because t gathers rounding error and can step past 0.7 early. With 8
                // probes, 8 * 3 / 4 = 6 must be lit, which leaves room for a few blended pixels.
                int lit = 0, probes = 0;
                for (float t = 0.3f; t <= 0.7f; t += 0.1f)
                foreach (var p in new[] { new Vector2(r.xMin + r.width * t, r.yMin + r.height * 0.07f), new Vector2(r.xMin + r.width * 0.07f, r.yMin + r.height * t) })
                {
                    probes++;
                    if (Nearer(shot.GetPixel((int)p.X, (int)p.Y), frame, Tessera.Game.Scenes.Theme.CellFace)) lit++;
                }
                // A cell without a hint must show none at any probe, but only while it is empty: a
                // laid tile covers the cell's face, so its colours say nothing about hints.
                if (kind == FitHintMark.Kind.None && !cell.isATilePlacedAtThisPosition) Assert.True(lit == 0, $"{width} x {height}: [{cell.Row},{cell.Column}] shows a hint it should not");
                if (kind != FitHintMark.Kind.None) Assert.True(lit >= probes * 3 / 4, $"{width} x {height}: [{cell.Row},{cell.Column}] ({kind}) shows its hint at {lit} of {probes} points");
            }
        }
    }

    /// <summary>The two symbols of a laid tile, each with its colour and where it is drawn on screen.</summary>
    private static IEnumerable<(ColorAndName Colour, Rect OnScreen)> SymbolsOf(ArtTile tile)
    {
        // As this is an iterator, the check runs when the caller starts to loop and not at the
        // call.
        var symbols = tile.GetComponent<TileColourSymbols>();
        Assert.NotNull(symbols);
        var camera = Camera.MainOf(tile.world)!;
        foreach (var (colour, renderer) in new[] { (tile.TileInfo.Background, symbols!.BackgroundSymbol!), (tile.TileInfo.Foreground, symbols.ForegroundSymbol!) })
        {
            var centre = camera.WorldToScreenPoint(renderer.transform.position);
            // Takes the symbol to be one world unit wide at scale 1: a scale of 0.25 at 100 pixels
            // per unit gives a side of 25 pixels.
            float side = renderer.transform.lossyScale.X * camera.pixelsPerUnit;
            yield return (colour, Rect.FromCenter(new Vector2(centre.X, centre.Y), new Vector2(side, side)));
        }
    }

    /// <summary>
    /// Counts the pixels of the area that TestWindow.Near matches to the ink. The casts drop
    /// fractions, so an area from 10.6 to 20.2 covers columns 10 to 19.
    /// </summary>
    private static int InkPixels(Texture shot, Rect area, EngineColor ink)
    {
        int count = 0;
        for (int y = (int)area.yMin; y < (int)area.yMax; y++)
            for (int x = (int)area.xMin; x < (int)area.xMax; x++)
                if (TestWindow.Near(shot.GetPixel(x, y), ink, 24)) count++;
        return count;
    }

    /// <summary>
    /// Compares summed red, green and blue differences and leaves alpha out. Asking which of two
    /// colours is closer needs no fixed tolerance, so a faint frame still counts; a tie gives
    /// false.
    /// </summary>
    private static bool Nearer(EngineColor pixel, EngineColor to, EngineColor than)
    {
        static float D(EngineColor a, EngineColor b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
        return D(pixel, to) < D(pixel, than);
    }
}
