using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Scenes;

namespace Tessera.Bench;

/// <summary>
/// What each game scene spends on its decks: the 224-tile deck and the 216-tile clone deck built from the
/// templates as the scene builder builds them, then destroyed and the frame stepped (one physics step, then the
/// clean-up that applies the destroys), so every measurement starts from the same world.
/// </summary>
[MemoryDiagnoser]
public class TileDeckBuildBenchmark
{
    private World _world = null!;
    private TileGenerator _generator = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Only what the decks are made from: the running game would have its own decks lying where these are built.
        _world = new World(new WorldOptions { Seed = 7, PreferencesStorage = new MemoryPreferencesStorage() });
        _world.MakeCurrent();
        _world.Build(() =>
        {
            var config = new GameObject(_world, "ConfigMgr").AddComponent<ConfigMgr>();
            GameData.Apply(config);
            BuildTemplates(config);
            _generator = new GameObject(_world, "TileGenerator").AddComponent<TileGenerator>();
            _generator.Config = config;
        });
        _world.Step(Clock.FixedDeltaTime);
    }

    private void BuildTemplates(ConfigMgr config) =>
        GameScene.BuildTileTemplates(_world, config, new GameObject(_world, "Templates").transform);

    [Benchmark]
    public int BuildDeckAndCloneDeck()
    {
        _world.MakeCurrent();
        GameObject clones = null!;
        _world.Build(() =>
        {
            _generator.GetTileDeck(fromPrefabs: true);
            clones = _generator.BuildBiasedTileDeckClone("bench clone deck", GameScene.CloneDeckPosition);
        });
        int count = _generator.TileDeck.Count + clones.transform.childCount;
        GameObject.Destroy(clones);
        GameObject.Destroy(_generator.ParentForAllTiles!);
        _world.Step(Clock.FixedDeltaTime);
        return count;
    }
}
