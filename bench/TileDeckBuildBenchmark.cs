using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Scenes;

namespace Tessera.Bench;

/// <summary>
/// What the game scene spends on its decks: the 224-tile deck and the 216-tile clone deck, built from the
/// templates in a running game (and destroyed again, which is part of each measurement).
/// </summary>
[MemoryDiagnoser]
public class TileDeckBuildBenchmark
{
    private World _world = null!;
    private TileGenerator _generator = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7, PreferencesStorage = new MemoryPreferencesStorage() });
        _world.MakeCurrent();
        TesseraGame.Boot(_world);
        for (int i = 0; i < 30; i++) _world.Step(1f / 60f);
        _generator = new GameObject(_world, "bench generator").AddComponent<TileGenerator>();
        _generator.Config = _world.Instances.Get<ConfigMgr>();
    }

    [Benchmark]
    public int BuildDeckAndCloneDeck()
    {
        _world.MakeCurrent();
        var deck = _generator.GetTileDeck(fromPrefabs: true);
        var clones = _generator.BuildBiasedTileDeckClone("bench clone deck", GameScene.CloneDeckPosition);
        int count = deck.Count + clones.transform.childCount;
        GameObject.DestroyImmediate(clones);
        GameObject.DestroyImmediate(_generator.ParentForAllTiles);
        return count;
    }
}
