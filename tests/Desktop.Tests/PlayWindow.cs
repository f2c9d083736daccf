using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Ui;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The booted game in the real window on a board of a chosen size, played with clicks from outside: hand
/// buttons and cells are pressed by xdotool.
/// </summary>
internal sealed class PlayWindow : IDisposable
{
    private readonly TestWindow _test;

    private PlayWindow(TestWindow test)
    {
        _test = test;
        Clicks = new OutsideClicks(test.Window);
    }

    public World World => _test.World;
    public OutsideClicks Clicks { get; }

    /// <summary>Boots the game on a board of the given size; it serves no advertisement unless <paramref name="ads"/> says how.</summary>
    public static PlayWindow Boot(int rows, int columns, Tessera.Game.Platform.HouseAds.HouseAdOptions? ads = null)
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        var test = TestWindow.Open(ads: ads);
        // Game time runs a fixed 1/60 s a frame, so the frames need not wait for the display.
        Raylib_cs.Raylib.SetTargetFPS(0);
        var level = new GameModeInfo { gameModeID = 0, boardSize = new Vector2(rows, columns), text = "fixture" };
        test.World.Prefs.SetString(GameModeConfig.GameConfigKey, level.ToJson());
        // The wild tile's help pop-up would cover the board at the first wild tile tapped.
        test.World.Prefs.SetInt(WildTilePopUpScript.PFKey_dontShow, 1);
        TesseraGame.Boot(test.World);
        var window = new PlayWindow(test);
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) window.Clicks.Frames(1);
        Assert.True(test.StartCell() is { isATilePlacedAtThisPosition: true }, "the game did not lay its first tile within 300 frames");
        return window;
    }

    public GameBoardTile? StartCell() => _test.StartCell();

    public Texture Shoot(int framesBefore = 2) => _test.Shoot(framesBefore);

    public Tessera.Engine.Diagnostics.MemoryLogSink Log => _test.Log;

    /// <summary>
    /// The hand button of a coloured tile of the element with this background: one already in the hand, or one
    /// put there from the pool as the tile picker puts it.
    /// </summary>
    public AvailableTile HandButton(TileData.TileTypes element, ConfigMgr.ColorNames background)
    {
        var hand = AvailableTilesMgr.Instance!;
        bool Wanted(GameObject tile) => tile.GetComponent<ArtTile>()!.TileInfo is var info && !info.isBalckAndWhite
            && info.MyTileType == element && info.Background.ColorName == background;
        var button = hand.CurrentlyAvailableNonBWTilesUI.FirstOrDefault(b => b.TilePrefab is { } t && Wanted(t));
        if (button is not null) return button;
        var pooled = hand.AllUnusedTiles.First(Wanted);
        hand.AddTileByID(pooled.GetComponent<ArtTile>()!.TileInfo.TileID);
        Clicks.Frames(2);
        return hand.CurrentlyAvailableNonBWTilesUI.Single(b => ReferenceEquals(b.TilePrefab, pooled));
    }

    /// <summary>A wild tile's hand button: one in the hand, or one put there from the pool.</summary>
    public AvailableTile WildButton()
    {
        var hand = AvailableTilesMgr.Instance!;
        if (hand.CurrentlyAvailableBWTilesUI.FirstOrDefault() is { } held) return held;
        var pooled = hand.UnusedBlackAndWhiteTiles.First();
        hand.AddTileByID(pooled.GetComponent<ArtTile>()!.TileInfo.TileID);
        Clicks.Frames(2);
        return hand.CurrentlyAvailableBWTilesUI.Single(b => ReferenceEquals(b.TilePrefab, pooled));
    }

    /// <summary>Selects the hand button and taps the cell, then waits until the board is free again.</summary>
    public TileData Lay(AvailableTile button, GameBoardTile cell)
    {
        var info = button.TileInfo!;
        Tessera.Game.Tests.Hosting.HandPages.BringIntoView(Clicks, button);
        Clicks.Tap(button.GetComponent<RectTransform>()!);
        Clicks.Tap(cell.GetComponent<RectTransform>()!);
        var placement = TilePlacementMgr.Instance!;
        for (int i = 0; i < 120 && (placement.IsPlacementRunning || AvailableTilesMgr.Instance!.IsBiasedSearchRunning || placement.HeldCell is not null); i++)
            Clicks.Frames(1);
        Assert.True(cell.isATilePlacedAtThisPosition, $"the {info.Background.ColorName} {info.MyTileType} tile was not kept");
        return info;
    }

    public void Dispose() => _test.Dispose();
}
