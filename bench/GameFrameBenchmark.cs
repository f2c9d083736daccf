using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Storage;
using Tessera.Game;

namespace Tessera.Bench;

/// <summary>One frame of the running game scene, with its draw list built as the window would.</summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    private World _world = null!;
    private readonly DrawList _drawList = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7, PreferencesStorage = new MemoryPreferencesStorage() });
        _world.MakeCurrent();
        // A player who has chosen a name: the name screen of a first start would lie over the board measured.
        _world.Prefs.SetString(Tessera.Game.Online.PlayerAccountMgr.UserNameKey, "Bench");
        _world.Renderer = new BenchWorld.DrawListRenderer(_drawList);
        TesseraGame.Boot(_world);
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
    }

    [Benchmark]
    public int Frame()
    {
        _world.Step(1f / 60f);
        return _drawList.Commands.Count;
    }

    [Benchmark]
    public void StartUpToFirstGameFrame()
    {
        var world = new World(new WorldOptions { Seed = 7, PreferencesStorage = new MemoryPreferencesStorage() });
        world.MakeCurrent();
        world.Prefs.SetString(Tessera.Game.Online.PlayerAccountMgr.UserNameKey, "Bench");
        TesseraGame.Boot(world);
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        _world.MakeCurrent();
    }
}
