using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Storage;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;

namespace Tessera.Bench;

/// <summary>
/// One frame of the largest level with every cell filled, the draw list built as the window builds it:
/// the frame a player sees just before game over.
/// </summary>
[MemoryDiagnoser]
public class FullBoardFrameBenchmark
{
    private World _world = null!;
    private readonly DrawList _drawList = new();

    private sealed class DrawListRenderer(DrawList list) : IFrameRenderer
    {
        public void Render(World world) => FrameDrawer.Build(world, list);
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7, PreferencesStorage = new MemoryPreferencesStorage() });
        _world.MakeCurrent();
        var largest = GameData.LevelList().OrderBy(l => l.boardSize.X * l.boardSize.Y).Last();
        _world.Prefs.SetString(GameModeConfig.GameConfigKey, largest.ToJson());
        _world.Renderer = new DrawListRenderer(_drawList);
        TesseraGame.Boot(_world);
        for (int i = 0; i < 120 && _world.Instances.Get<GameMgr>() is null; i++) _world.Step(1f / 60f);
        for (int i = 0; i < 10; i++) _world.Step(1f / 60f);

        var game = _world.Instances.Get<GameMgr>() ?? throw new InvalidOperationException("The game did not start.");
        var board = _world.Instances.Get<GameBoardMgr>()!;
        float size = board.GetBoardTileSize();
        var deck = game.OriginalTileDeck!.transform.children.Select(c => c.gameObject).ToList();
        int k = 0;
        foreach (var cell in board.GameBoardTilesMatrix)
        {
            if (cell.isATilePlacedAtThisPosition) continue;
            var tile = GameObject.Instantiate(deck[k++ * 37 % deck.Count], game.PlacedTilesParent!.transform);
            tile.transform.localScale = new Vector3(size, size, 1f);
            tile.transform.position = cell.GetWorldPosition();
            tile.transform.localRotation = 90f * (k % 4);
            tile.GetComponent<ArtTile>()!.UpdateTilePlacedAt(cell);
        }
        for (int i = 0; i < 5; i++) _world.Step(1f / 60f);
    }

    [Benchmark]
    public int FrameWithFullBoardDrawn()
    {
        _world.Step(1f / 60f);
        return _drawList.Commands.Count;
    }
}
