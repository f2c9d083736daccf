using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Storage;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;

namespace Tessera.Bench;

/// <summary>Worlds the benchmarks start from: the real game booted on the largest board, its board filled.</summary>
internal static class BenchWorld
{
    /// <summary>Builds each frame's draw list as the window does, without a window.</summary>
    public sealed class DrawListRenderer(DrawList list) : IFrameRenderer
    {
        public void Render(World world) => FrameDrawer.Build(world, list);
    }

    /// <summary>
    /// The level the budgets of docs/performance.md are measured on: the last level on an 11 × 11 board, at least
    /// as large as any level's, so that the figures stay comparable when the levels are tuned.
    /// </summary>
    public static GameModeInfo LargestBoardLevel()
    {
        var last = GameData.LevelList()[^1];
        last.boardSize = new Vector2(11, 11);
        return last;
    }

    public static World BootLargestBoard(IFrameRenderer? renderer = null)
    {
        var world = new World(new WorldOptions { Seed = 7, PreferencesStorage = new MemoryPreferencesStorage() });
        world.MakeCurrent();
        // A player who has chosen a name: the name screen of a first start would lie over the board measured.
        world.Prefs.SetString(Tessera.Game.Online.PlayerAccountMgr.UserNameKey, "Bench");
        world.Prefs.SetString(GameModeConfig.GameConfigKey, LargestBoardLevel().ToJson());
        world.Renderer = renderer;
        TesseraGame.Boot(world);
        for (int i = 0; i < 120 && world.Instances.Get<GameMgr>() is null; i++) world.Step(1f / 60f);
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        if (world.Instances.Get<GameMgr>() is null) throw new InvalidOperationException("The game did not start.");
        return world;
    }

    /// <summary>Lays a copy of a deck tile, turned, on every empty cell but the ones to keep free.</summary>
    public static void FillBoard(World world, params GameBoardTile[] keepFree)
    {
        var game = world.Instances.Get<GameMgr>()!;
        var board = world.Instances.Get<GameBoardMgr>()!;
        float size = board.GetBoardTileSize();
        var deck = game.OriginalTileDeck!.transform.children.Select(c => c.gameObject).ToList();
        int k = 0;
        foreach (var cell in board.GameBoardTilesMatrix)
        {
            if (keepFree.Contains(cell) || cell.isATilePlacedAtThisPosition) continue;
            var tile = GameObject.Instantiate(deck[k++ * 37 % deck.Count], game.PlacedTilesParent!.transform);
            tile.transform.localScale = new Vector3(size, size, 1f);
            tile.transform.position = cell.GetWorldPosition();
            tile.transform.localRotation = 90f * (k % 4);
            var art = tile.GetComponent<ArtTile>()!;
            art.IsArtTilePlacedOnBoard = true;
            art.UpdateTilePlacedAt(cell);
        }
    }
}
