using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Game.Flow;

namespace Tessera.Bench;

/// <summary>
/// One frame of the largest board full and at rest with the colour symbols on: two more sprites a tile, their
/// follower looking at every tile, and the draw list as the window builds it.
/// </summary>
[MemoryDiagnoser]
public class BoardSymbolsFrameBenchmark
{
    private World _world = null!;
    private readonly DrawList _drawList = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.BootLargestBoard(new BenchWorld.DrawListRenderer(_drawList));
        BenchWorld.FillBoard(_world);
        PlaySettings.Of(_world).ColourSymbols = true;
        for (int i = 0; i < 5; i++) _world.Step(1f / 60f);
    }

    [Benchmark]
    public int FrameWithFullBoardAndSymbolsDrawn()
    {
        _world.Step(1f / 60f);
        return _drawList.Commands.Count;
    }
}
